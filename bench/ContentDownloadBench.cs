using BenchmarkDotNet.Attributes;
using Kiv.Content;
using Kiv.Content.Server;
using Kiv.Engine;

namespace Kiv.Bench;

/// <summary>
/// 200 bundle files totalling 100 MB from the embedded server into an empty cache: the package downloader (10 at once,
/// hashed while streaming, moved in once verified, driven by a frame loop) against a plain parallel HttpClient copy of the
/// same files to disk with 10 at once. Goal: the downloader at 0.8× the plain copy's throughput or better.
/// </summary>
[MemoryDiagnoser]
public class ContentDownloadBench
{
    private const int Files = 200;
    private const int FileSize = 100 * 1024 * 1024 / Files;
    private const int Parallel = 10;

    private string root = null!;
    private ContentServer server = null!;
    private HttpClient http = null!;
    private PackageManifest manifest = null!;
    private World world = null!;
    private ContentPackage package = null!;
    private string rootUrl = null!;
    private string copyFolder = null!;
    private string bundleCache = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("kiv-bench-download-").FullName;
        var random = new Random(1);
        manifest = ContentBenchPackage.Publish(
            Path.Combine(root, "cdn"),
            Enumerable.Range(0, Files).Select(i =>
            {
                var bytes = new byte[FileSize - 64];
                random.NextBytes(bytes);
                return ($"world_part{i:000}", (IReadOnlyList<(string, byte[])>)[($"Assets/AssetPackage/World/Part{i:000}/data.bytes", bytes)]);
            }));
        server = ContentServer.StartAsync(Path.Combine(root, "cdn")).GetAwaiter().GetResult();
        rootUrl = server.BaseAddress + "/CDN/PC/DefaultPackage/v1.0";
        http = new HttpClient();
        copyFolder = Path.Combine(root, "copy");
        // One package system for the run, as one HttpClient serves the plain copy: connections stay warm on both sides.
        world = ContentBenchPackage.NewWorld(Path.Combine(root, "data"));
        package = ContentBenchPackage.StartHost(world, rootUrl);
        bundleCache = Path.Combine(root, "data", "persistent", "Content", ContentBenchPackage.Package, "Bundles");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.MakeCurrent();
        ContentPackages.ResetForTests();
        http.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(root, recursive: true);
    }

    [IterationSetup(Target = nameof(PlainParallelCopy))]
    public void EmptyCopyFolder()
    {
        if (Directory.Exists(copyFolder)) Directory.Delete(copyFolder, recursive: true);
        Directory.CreateDirectory(copyFolder);
    }

    [IterationSetup(Target = nameof(PackageDownloader))]
    public void EmptyCache()
    {
        if (Directory.Exists(bundleCache)) Directory.Delete(bundleCache, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public Task PlainParallelCopy() =>
        System.Threading.Tasks.Parallel.ForEachAsync(manifest.Bundles, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, async (bundle, cancel) =>
        {
            await using var body = await http.GetStreamAsync(rootUrl + "/" + bundle.FileName, cancel);
            await using var file = new FileStream(Path.Combine(copyFolder, bundle.FileName), FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true);
            await body.CopyToAsync(file, cancel);
        });

    [Benchmark]
    public void PackageDownloader()
    {
        world.MakeCurrent();
        var downloader = package.CreateDownloader(Parallel, 2);
        if (downloader.TotalDownloadCount != Files) throw new InvalidOperationException("the cache was not empty");
        downloader.BeginDownload();
        ContentBenchPackage.Run(world, downloader);
    }
}
