using BenchmarkDotNet.Running;

// Run one suite: dotnet run -c Release --project bench -- --filter '*EngineTick*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
