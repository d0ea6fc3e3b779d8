using System.Runtime.Loader;
using BenchmarkDotNet.Attributes;
using Kiv.Modules;

namespace Kiv.Bench;

/// <summary>
/// The boot flow's code step: register the metadata of its eight assemblies and load one code module, all from bytes read
/// once; against loading the same nine assemblies from their files. Goal: at most 2× the files.
/// A module loaded by <see cref="CodeModules.Load"/> stays for the life of the process, so a repeated run would pile up
/// contexts: both paths load into a fresh collectible context that is unloaded at once, the bytes path with
/// LoadFromStream (the loader's own path from bytes), the files path with LoadFromAssemblyPath. The module stands in for
/// the game module: Kiv.Engine.dll, which is none of the eight.
/// </summary>
[MemoryDiagnoser]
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
        var context = new AssemblyLoadContext("bytes", isCollectible: true);
        using (var stream = new MemoryStream(module, writable: false)) context.LoadFromStream(stream);
        context.Unload();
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
