using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains;
using BenchmarkDotNet.Toolchains.CsProj;
using BenchmarkDotNet.Toolchains.DotNetCli;

// Whole-process boot timings are a harness of their own (see bench/Boot/README.md); the empty window is its yardstick child.
if (args is [Kiv.Bench.BootOverheadTiming.Command, ..]) return Kiv.Bench.BootOverheadTiming.Run(args[1..]);
if (args is [Kiv.Bench.EmptyWindow.Command, ..]) return Kiv.Bench.EmptyWindow.Run(args[1..]);

// Run one suite briefly: dotnet run -c Release --project bench -- --filter '*EngineTick*' --job short
// Each benchmark runs in a process of its own, built from this project; the runner's default would look for
// a project named after the assembly (Kiv.Bench.csproj), so it is told where this one is. The settings'
// unset paths are null, which the runner's own toolchains pass on as well.
var settings = NetCoreAppSettings.NetCoreApp10_0;
var toolchain = new Toolchain(
    "Bench.csproj",
    new ProjectGenerator(settings, FindProject()),
    new DotNetCliBuilder(settings.TargetFrameworkMoniker, settings.CustomDotNetCliPath, logOutput: false),
    new DotNetCliExecutor(settings.CustomDotNetCliPath!));
// The runner lets a default job of this config replace the one named by --job, so that one is named here.
// The job's id names the folder the runner builds in, beside this program: one per process keeps
// benchmark runs started at the same time apart.
var job = NamedJob(args);
var config = DefaultConfig.Instance.AddJob(job.WithToolchain(toolchain).WithId(job.Id + "-" + Environment.ProcessId).AsDefault());
BenchmarkSwitcher.FromAssembly(typeof(ProjectGenerator).Assembly).Run(args, config);
return 0;

static Job NamedJob(string[] args)
{
    var at = Array.FindIndex(args, a => a is "--job" or "-j");
    var name = at >= 0 && at + 1 < args.Length ? args[at + 1].ToLowerInvariant() : "default";
    return name switch
    {
        "dry" => Job.Dry,
        "short" => Job.ShortRun,
        "medium" => Job.MediumRun,
        "long" => Job.LongRun,
        "verylong" => Job.VeryLongRun,
        _ => Job.Default,
    };
}

static FileInfo FindProject()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        var candidate = new FileInfo(Path.Combine(dir.FullName, "Bench.csproj"));
        if (candidate.Exists) return candidate;
    }

    throw new FileNotFoundException("Bench.csproj not found above " + AppContext.BaseDirectory);
}

internal sealed class ProjectGenerator(NetCoreAppSettings settings, FileInfo project)
    : CsProjGenerator(settings.TargetFrameworkMoniker, settings.CustomDotNetCliPath!, settings.PackagesPath!, settings.RuntimeFrameworkVersion!, isNetCore: true)
{
    protected override FileInfo GetProjectFilePath(Type benchmarkTarget, ILogger logger) => project;
}
