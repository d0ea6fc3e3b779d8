using System.Runtime.Loader;
using BenchmarkDotNet.Attributes;
using Kiv.Modules;

namespace Kiv.Bench;

/// <summary>
/// The boot flow's code step: register the metadata of its eight assemblies and load one code module through
/// <see cref="CodeModules.Load"/>, all from bytes read once; against loading the same nine assemblies from their files
/// into a fresh context. Goal: at most 2× the files. The module stands in for the game module: Kiv.Engine.dll, which is
/// none of the eight. A loaded module stays for the life of the process, so each run is held to a fixed number of calls:
/// the loads pile up in memory, and an open-ended run would take gigabytes.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(128)]
public class ModulesLoadBench
{
    private static readonly string[] MetadataNames =
    [
        "mscorlib.dll", "System.dll", "System.Core.dll",
        "Kiv.Engine.UI.dll", "Kiv.Engine.Text.dll", "Kiv.Content.dll", "Kiv.Tasks.dll", "Framework.dll",
    ];

    private const string ModuleName = "Kiv.Engine.dll";

    private string[] paths = null!;
    private byte[][] metadata = null!;
    private byte[] module = null!;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        string PathOf(string name) => File.Exists(Path.Combine(AppContext.BaseDirectory, name)) ? Path.Combine(AppContext.BaseDirectory, name) : Path.Combine(runtime, name);
        paths = [.. MetadataNames.Select(PathOf), PathOf(ModuleName)];
        metadata = MetadataNames.Select(n => File.ReadAllBytes(PathOf(n))).ToArray();
        module = File.ReadAllBytes(PathOf(ModuleName));
        CodeModules.ResetForTests();
    }

    [GlobalCleanup]
    public void Cleanup() => CodeModules.ResetForTests();

    [Benchmark(Baseline = true)]
    public void LoadNineFromFiles()
    {
        var context = new AssemblyLoadContext("files", isCollectible: true);
        foreach (var path in paths) context.LoadFromAssemblyPath(path);
        context.Unload();
    }

    [Benchmark]
    public int RegisterEightAndLoadModuleFromBytes()
    {
        var failures = 0;
        foreach (var image in metadata) failures += CodeModules.RegisterMetadata(image, MetadataMode.Superset);
        CodeModules.Load(module);
        return failures;
    }

    [Benchmark]
    public int RegisterEight()
    {
        var failures = 0;
        foreach (var image in metadata) failures += CodeModules.RegisterMetadata(image, MetadataMode.Superset);
        return failures;
    }
}
