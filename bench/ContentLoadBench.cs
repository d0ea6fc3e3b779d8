using BenchmarkDotNet.Attributes;
using Kiv.Content;
using Kiv.Engine;

namespace Kiv.Bench;

/// <summary>
/// 1,000 asynchronous loads of small text assets (about 200 bytes each) out of one bundle, run through the frame loop to
/// completion and released, the bundle read afresh each time; against reading the same bytes from 1,000 files.
/// Goal: at most 2× the file reads.
/// </summary>
[MemoryDiagnoser]
public class ContentLoadBench
{
    private const int Assets = 1000;

    private string root = null!;
    private World world = null!;
    private ContentPackage package = null!;
    private string[] addresses = null!;
    private string[] files = null!;
    private readonly AssetHandle[] handles = new AssetHandle[Assets];

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("kiv-bench-load-").FullName;
        addresses = Enumerable.Range(0, Assets).Select(i => $"Assets/AssetPackage/World/Texts/t{i:0000}.txt").ToArray();
        var texts = addresses.Select((a, i) => (a, System.Text.Encoding.UTF8.GetBytes(new string((char)('a' + (i % 26)), 200)))).ToList();
        ContentBenchPackage.Publish(Path.Combine(root, "cdn"), [("world_texts", texts)]);

        // The same bytes as loose files, and the bundle as if shipped inside the app.
        var loose = Path.Combine(root, "loose");
        Directory.CreateDirectory(loose);
        files = texts.Select((t, i) =>
        {
            var path = Path.Combine(loose, $"t{i:0000}.txt");
            File.WriteAllBytes(path, t.Item2);
            return path;
        }).ToArray();
        var builtin = Path.Combine(root, "data", "builtin", ContentNames.BuiltinRootFolder, ContentBenchPackage.Package);
        Directory.CreateDirectory(builtin);
        foreach (var file in Directory.GetFiles(ContentBenchPackage.ServerFolder(Path.Combine(root, "cdn")))) File.Copy(file, Path.Combine(builtin, Path.GetFileName(file)));

        world = ContentBenchPackage.NewWorld(Path.Combine(root, "data"));
        package = ContentPackages.CreatePackage(ContentBenchPackage.Package);
        ContentBenchPackage.Run(world, package.Initialize(new OfflineSetup()));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.MakeCurrent();
        ContentPackages.ResetForTests();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public long ReadFiles()
    {
        long total = 0;
        foreach (var file in files) total += File.ReadAllBytes(file).Length;
        return total;
    }

    [Benchmark]
    public long LoadAsync()
    {
        for (var i = 0; i < Assets; i++) handles[i] = package.LoadAssetAsync<TextData>(addresses[i]);
        while (!handles[^1].IsDone) world.Tick(1f / 60f);
        long total = 0;
        foreach (var handle in handles)
        {
            total += handle.GetAssetObject<TextData>()!.Bytes.Length;
            handle.Release();
        }

        package.UnloadUnusedAssets();
        return total;
    }
}
