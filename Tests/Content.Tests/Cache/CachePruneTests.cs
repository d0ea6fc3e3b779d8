using Kiv.Content.Tests.Packages;
using Kiv.Engine;

namespace Kiv.Content.Tests.Cache;

/// <summary>
/// Updates against the real server, each run as a launch of its own: once a version is wholly in place the cache holds that
/// version only; before that, the version it replaces stays whole.
/// </summary>
public sealed class CachePruneTests : IAsyncLifetime
{
    private const string Codes = "Assets/AssetPackage/MainWorld/Codes/game.bytes";
    private const string Media = "Assets/AssetPackage/MainWorld/Media/big.bytes";
    private const string Extra = "Assets/AssetPackage/MainWorld/Extra/more.txt";
    private const string FreedLine = "清理旧版本资源：删除 ";
    private const string LeftLine = "清理旧版本资源：保留 ";
    private const int CutAt = 1 << 20;

    /// <summary>Named the way the package names bundles, and named by no manifest of these tests.</summary>
    private const string StaleBundle = "mainworld_old_fedcba9876543210.bundle";

    private readonly ContentHarness h = new();
    private ServedPackage served = null!;

    public async Task InitializeAsync() => served = await ServedPackage.StartAsync(Path.Combine(h.Root, "server"));

    public async Task DisposeAsync()
    {
        await served.DisposeAsync();
        h.Dispose();
    }

    private string CacheRoot => Path.Combine(h.PersistentDataPath, "Content", "DefaultPackage");

    private static FixtureBundle Code(string text) => FixtureBundle.Texts("mainworld_codes", (Codes, text));

    private static FixtureBundle SmallMedia => FixtureBundle.Texts("mainworld_media", (Media, new string('m', 50_000)));

    private static FixtureBundle ExtraTexts => FixtureBundle.Texts("mainworld_extra", (Extra, new string('x', 30_000)));

    private static FixtureBundle BigMedia(int seed)
    {
        var bytes = new byte[3 << 20];
        new Random(seed).NextBytes(bytes);
        return new FixtureBundle("mainworld_media", [(Media, AssetKind.Text, bytes)]);
    }

    /// <summary>Every file under the package's cache folder, as paths from it.</summary>
    private string[] CacheFiles() =>
        Directory.Exists(CacheRoot)
            ? Directory.GetFiles(CacheRoot, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(CacheRoot, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray()
            : [];

    /// <summary>What the cache holds with exactly one version in place.</summary>
    private static string[] FilesOf(PublishedVersion v) =>
        new[] { "DefaultPackage.version", $"Manifests/{ContentNames.ManifestFile("DefaultPackage", v.Version)}" }
            .Concat(v.Manifest.Bundles.Select(b => "Bundles/" + b.FileName))
            .Order(StringComparer.Ordinal)
            .ToArray();

    private Dictionary<string, long> Sizes(IEnumerable<string> paths) =>
        paths.ToDictionary(p => p, p => new FileInfo(Path.Combine(CacheRoot, p)) is { Exists: true } f ? f.Length : -1);

    /// <summary>A launch's update to its end: a new package system, the server's version, its manifest, then what is missing.</summary>
    private ContentPackage Launch()
    {
        var package = Launch(out var downloader, retries: 2);
        if (downloader.TotalDownloadCount > 0) h.Succeeds(downloader);
        return package;
    }

    /// <summary>A launch whose download, if it has one, is begun and left running.</summary>
    private ContentPackage Launch(out ContentDownloader downloader, int retries)
    {
        h.Restart();
        var package = h.StartHost(served.RootUrl);
        h.Succeeds(package.UpdateManifest(h.Succeeds(package.RequestVersion()).PackageVersion!));
        downloader = package.CreateDownloader(10, retries);
        // As the boot flow does: a downloader with nothing to fetch is never begun.
        if (downloader.TotalDownloadCount > 0) downloader.BeginDownload();
        return package;
    }

    private void WaitForCache(string[] expected) =>
        Eventually.Until(() => CacheFiles().SequenceEqual(expected), () => $"the cache holds [{string.Join(", ", CacheFiles())}], not [{string.Join(", ", expected)}]", () => h.Tick());

    private string[] Lines(string start) => h.Log.Messages(EngineLogLevel.Info).Where(m => m.StartsWith(start, StringComparison.Ordinal)).ToArray();

    public static TheoryData<string, (string Code, bool WithExtra)[]> UpdatesInARow => new()
    {
        // each version: the text of its code bundle, and whether it has the extra bundle beside the media bundle
        { "each update changes the code bundle", [("v1", false), ("v2", false), ("v3", false)] },
        { "the last update only drops a bundle, so it has nothing to download", [("v1", true), ("v2", true), ("v2", false)] },
    };

    [Theory]
    [MemberData(nameof(UpdatesInARow))]
    public void After_two_updates_in_a_row_the_cache_holds_exactly_the_current_version(string how, (string Code, bool WithExtra)[] versions)
    {
        PublishedVersion? previous = null;
        for (var i = 0; i < versions.Length; i++)
        {
            FixtureBundle[] bundles = versions[i].WithExtra ? [Code(versions[i].Code), SmallMedia, ExtraTexts] : [Code(versions[i].Code), SmallMedia];
            var current = served.Fixture.Publish((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), bundles);
            var package = Launch();

            WaitForCache(FilesOf(current));
            var freed = previous is null ? [] : previous.Manifest.Bundles.Where(b => !current.Manifest.Bundles.Any(c => c.FileName == b.FileName)).ToList();
            string[] expectedLine = previous is null ? [] : [$"{FreedLine}{freed.Count + 1} 个文件，释放 {freed.Sum(b => b.FileSize) + previous.ManifestFile.Length} 字节"];
            Assert.True(expectedLine.SequenceEqual(Lines(FreedLine)), $"{how}, update {i + 1}: [{string.Join(" | ", Lines(FreedLine))}]");
            Assert.Equal(versions[i].Code, package.LoadAssetSync<TextData>(Codes).GetAssetObject<TextData>()!.Text);
            previous = current;
        }

        Assert.Empty(h.Log.Messages(EngineLogLevel.Warning));
    }

    public static TheoryData<string, Action<CachePruneTests, BundleEntry>> Interruptions => new()
    {
        { "the process is killed mid-download", (t, big) => t.KillMidDownload(big) },
        { "every attempt breaks off, and the download fails", (t, big) => t.FailMidDownload(big) },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void An_interrupted_update_keeps_the_old_version_whole_until_the_new_one_is_in_place_and_resumes_its_part(
        string how, Action<CachePruneTests, BundleEntry> interrupt)
    {
        var v1 = served.Fixture.Publish("1", Code("v1"), BigMedia(1));
        Launch();
        WaitForCache(FilesOf(v1));
        var old = Sizes(FilesOf(v1));
        var v2 = served.Fixture.Publish("2", Code("v1"), BigMedia(2));
        var big = v2.Entry("mainworld_media");

        interrupt(this, big);
        h.Restart();

        Assert.Equal(old, Sizes(old.Keys));
        Assert.Equal(CutAt, new FileInfo(Path.Combine(h.CachedBundles(), big.FileName + ".part")).Length);
        served.Heal(big.FileName);
        var before = served.RequestsFor(big.FileName).Length;
        var package = h.StartHost(served.RootUrl);
        h.Succeeds(package.UpdateManifest(h.Succeeds(package.RequestVersion()).PackageVersion!));
        var downloader = package.CreateDownloader(10, 2);
        var reports = new List<bool>();
        downloader.OnDownloadProgress = (_, _, _, _) => reports.Add(Sizes(old.Keys).SequenceEqual(old));
        downloader.OnDownloadOver = _ => reports.Add(Sizes(old.Keys).SequenceEqual(old));
        downloader.BeginDownload();
        h.Succeeds(downloader);

        Assert.True(reports.Count >= 2 && reports.All(intact => intact), $"{how}: the old version was whole at [{string.Join(", ", reports)}]");
        Assert.Equal([$"bytes={CutAt}-"], served.RequestsFor(big.FileName).Skip(before).Select(r => r.Range));
        WaitForCache(FilesOf(v2));
        Assert.Equal(BigMedia(2).Assets[0].Bytes, package.LoadAssetSync<TextData>(Media).GetAssetObject<TextData>()!.Bytes);
    }

    /// <summary>The first megabyte of the new bundle arrives, then the server stalls and the process goes away.</summary>
    private void KillMidDownload(BundleEntry big)
    {
        served.Fault(big.FileName, new ContentFault { PauseAfterBytes = CutAt, Pause = TimeSpan.FromSeconds(60) });
        var package = Launch(out var downloader, retries: 1);
        Eventually.Until(() => downloader.CurrentDownloadBytes >= CutAt, () => $"{downloader.CurrentDownloadBytes} bytes arrived", () => h.Tick());
        Assert.Equal("2", package.ActiveVersion);
    }

    /// <summary>Two attempts each break off after half a megabyte, the second resuming the first; the download fails.</summary>
    private void FailMidDownload(BundleEntry big)
    {
        served.Fault(big.FileName, new ContentFault { TruncateAfterBytes = CutAt / 2 });
        Launch(out var downloader, retries: 1);
        h.Fails(downloader);
        // Frames go on after a failure: nothing may be pruned in them.
        h.Tick(10);
        Assert.DoesNotContain(h.Log.Messages(EngineLogLevel.Info), m => m.StartsWith("清理旧版本资源", StringComparison.Ordinal));
    }

    /// <summary>Every other file of the test (the server's copy, the planted link's target), with its size.</summary>
    private Dictionary<string, long> OutsideTheCache() =>
        Directory.GetFiles(h.Root, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(CacheRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(f => f, f => new FileInfo(f).Length);

    private static Action<string, string> PlantFile(int length) => (path, _) => File.WriteAllBytes(path, new byte[length]);

    private static readonly Action<string, string> PlantFolder = (path, _) => Directory.CreateDirectory(path);

    /// <summary>A link in the bundle folder to a file outside the package's cache.</summary>
    private static readonly Action<string, string> PlantLinkOut = (path, outside) =>
    {
        var target = Path.Combine(outside, "outside.bin");
        File.WriteAllBytes(target, new byte[77]);
        File.CreateSymbolicLink(path, target);
    };

    public static TheoryData<string, Action<string, string>, bool> Foreign => new()
    {
        // path in the cache, how it is made (its path, a folder outside the cache), whether the prune removes it
        { "Bundles/mainworld_old_0123456789abcdef.bundle.part", PlantFile(40), true },
        { "Bundles/mainworld_link_0123456789abcdef.bundle", PlantLinkOut, true },
        { "Manifests/DefaultPackage_0.manifest", PlantFile(40), true },
        { "Bundles/readme.txt", PlantFile(40), false },
        { "Bundles/notes.part", PlantFile(40), false },
        { "Bundles/mainworld_old_0123456789ABCDEF.bundle", PlantFile(40), false },
        { "Bundles/mainworld_old_01234567.bundle", PlantFile(40), false },
        { "Bundles/_0123456789abcdef.bundle", PlantFile(40), false },
        { "Bundles/mainworld_dir_0123456789abcdef.bundle", PlantFolder, false },
        { "Manifests/OtherPackage_0.manifest", PlantFile(40), false },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void A_foreign_entry_is_removed_only_when_it_is_named_like_this_packages_own_and_otherwise_logged_once(
        string path, Action<string, string> plant, bool removed)
    {
        var v1 = served.Fixture.Publish("1", Code("v1"), SmallMedia);
        Launch();
        WaitForCache(FilesOf(v1));
        var outside = Path.Combine(h.Root, "outside");
        Directory.CreateDirectory(outside);
        var planted = Path.Combine(CacheRoot, path);
        plant(planted, outside);
        File.WriteAllBytes(Path.Combine(h.CachedBundles(), StaleBundle), new byte[10]);
        var outsideBefore = OutsideTheCache();

        Launch();
        Eventually.Until(() => Lines(FreedLine).Length > 0, () => "nothing was freed", () => h.Tick());
        h.Tick(30);

        var name = Path.GetFileName(path);
        Assert.Equal(!removed, Path.Exists(planted));
        Assert.False(File.Exists(Path.Combine(h.CachedBundles(), StaleBundle)));
        Assert.StartsWith($"{FreedLine}{(removed ? 2 : 1)} 个文件，", Assert.Single(Lines(FreedLine)));
        string[] left = removed ? [] : [$"{LeftLine}1 个无法识别的文件：{name}"];
        Assert.Equal(left, Lines(LeftLine));
        Assert.Equal(outsideBefore, OutsideTheCache());
        Assert.Equal(FilesOf(v1), CacheFiles().Where(f => f != path).ToArray());
    }
}
