/*
 * Times asking an initialized package for a downloader when every bundle is already on disk, with
 * a loop of file stats over the same paths as the baseline. Setup publishes the bundles to a
 * server folder, moves them into the package's cache, adds the manifest and version files, and
 * only then initializes the package. Neither benchmark starts a download, and both read just what
 * Setup left behind.
 */
using BenchmarkDotNet.Attributes;
using Kiv.Content;
using Kiv.Engine;

namespace Kiv.Bench;

/// <summary>
/// Making a downloader over a 10,000-bundle manifest whose files are all in the cache already (it must find nothing to
/// fetch), against stat-ing those 10,000 files. Goal: at most 2× the stat-ing.
/// </summary>
[MemoryDiagnoser]
public class ContentDownloaderCreateBench
{
    private const int Bundles = 10_000;

    private string root = null!;
    private World world = null!;
    private ContentPackage package = null!;
    private string[] cachedPaths = null!;
    private long[] sizes = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("kiv-bench-create-").FullName;
        // Each bundle holds one four-byte asset, its own index, so no two have the same content;
        // index 42 becomes world_b00042 with the asset B00042/a.txt.
        var manifest = ContentBenchPackage.Publish(
            Path.Combine(root, "cdn"),
            Enumerable.Range(0, Bundles).Select(i => ($"world_b{i:00000}", (IReadOnlyList<(string, byte[])>)[($"Assets/AssetPackage/World/B{i:00000}/a.txt", BitConverter.GetBytes(i))])));

        // A warm cache: every bundle moved in earlier, the manifest cached and its version saved.
        var cache = Path.Combine(root, "data", "persistent", "Content", ContentBenchPackage.Package);
        Directory.CreateDirectory(Path.Combine(cache, "Bundles"));
        Directory.CreateDirectory(Path.Combine(cache, "Manifests"));
        var server = ContentBenchPackage.ServerFolder(Path.Combine(root, "cdn"));
        // Moving spares a second set of 10,000 files and leaves no bundle in the server folder;
        // the target folder has to exist first.
        foreach (var bundle in manifest.Bundles) File.Move(Path.Combine(server, bundle.FileName), Path.Combine(cache, "Bundles", bundle.FileName));
        var manifestFile = ContentNames.ManifestFile(ContentBenchPackage.Package, ContentBenchPackage.Version);
        File.Copy(Path.Combine(server, manifestFile), Path.Combine(cache, "Manifests", manifestFile));
        File.WriteAllText(Path.Combine(cache, ContentNames.VersionFile(ContentBenchPackage.Package)), ContentBenchPackage.Version);

        world = ContentBenchPackage.NewWorld(Path.Combine(root, "data"));
        package = ContentPackages.CreatePackage(ContentBenchPackage.Package);
        ContentBenchPackage.Run(world, package.Initialize(new HostSetup()));
        // Without the cached version active, CreateDownloader would be timed against some other
        // state than the warm cache.
        if (package.ActiveVersion != ContentBenchPackage.Version) throw new InvalidOperationException("the cached manifest was not taken");
        cachedPaths = manifest.Bundles.Select(b => Path.Combine(cache, "Bundles", b.FileName)).ToArray();
        // Sizes and paths share an index, and are worked out here so the baseline pays for the
        // stats alone.
        sizes = manifest.Bundles.Select(b => b.FileSize).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.MakeCurrent();
        ContentPackages.ResetForTests();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int StatEveryFile()
    {
        var present = 0;
        for (var i = 0; i < cachedPaths.Length; i++)
        {
            // A FileInfo keeps what it first read, so a fresh one is needed for each pass to reach
            // the disk; Exists is tested first because Length throws for a missing file.
            var info = new FileInfo(cachedPaths[i]);
            if (info.Exists && info.Length == sizes[i]) present++;
        }

        return present;
    }

    [Benchmark]
    public int CreateDownloader()
    {
        var downloader = package.CreateDownloader(10, 2);
        if (downloader.TotalDownloadCount != 0) throw new InvalidOperationException("the warm cache was not seen");
        return downloader.TotalDownloadCount;
    }
}
