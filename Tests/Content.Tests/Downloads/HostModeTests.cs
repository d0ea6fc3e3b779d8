/*
 * Runs content packages against a local server that holds one published version of three bundles,
 * one asset in each, and checks which source supplies each file. xunit builds a new instance for
 * each test, so InitializeAsync starts a server and publishes v1 before the test, and DisposeAsync
 * tears both down. A test activates a manifest, then fetches through a downloader or by loading an
 * asset. The evidence is the text that was loaded, the server's request log and the names of the
 * cached files.
 */
using Kiv.Content.Tests.Packages;
using Kiv.Engine;

namespace Kiv.Content.Tests.Downloads;

public sealed class HostModeTests : IAsyncLifetime
{
    private const string Codes = "Assets/AssetPackage/MainWorld/Codes/HotUpdate.dll.bytes";
    private const string Ui = "Assets/AssetPackage/MainWorld/Ui/title.txt";
    private const string Sound = "Assets/AssetPackage/MainWorld/Sound/intro.txt";

    private readonly string serverRoot = Directory.CreateTempSubdirectory("kiv-served-").FullName;
    /// <summary>
    /// Not readonly, because the WebGL test swaps in a harness for another platform; DisposeAsync
    /// disposes whichever one is current.
    /// </summary>
    private ContentHarness h = new();
    private ServedPackage served = null!;
    private PublishedVersion v1 = null!;

    public async Task InitializeAsync()
    {
        served = await ServedPackage.StartAsync(serverRoot);
        // The ui bundle is the scrambled one, so reading "title" back also shows that its bytes
        // were unscrambled on the way.
        v1 = served.Fixture.Publish(
            "2026.12.27.1",
            FixtureBundle.Texts("mainworld_codes", (Codes, "module")),
            FixtureBundle.Texts("mainworld_ui", (Ui, "title")).WithScrambling(),
            FixtureBundle.Texts("mainworld_sound", (Sound, "intro")));
    }

    public async Task DisposeAsync()
    {
        // The server stops before its folder is deleted. The restart test has already disposed it
        // by then, so a second DisposeAsync has to be harmless.
        await served.DisposeAsync();
        h.Dispose();
        Directory.Delete(serverRoot, recursive: true);
    }

    [Fact]
    public void Built_in_files_come_first_then_the_cache_then_the_server()
    {
        // With codes built in, two of the three published bundles are left to download.
        served.Fixture.WriteBuiltin(h.BuiltinDataPath, v1, "mainworld_codes");
        var query = new ListQuery(h.BuiltinDataPath);
        var package = h.StartHost(served.RootUrl, query);
        Assert.Equal("2026.12.27.1", package.ActiveVersion); // the built-in manifest, before any network

        var version = h.Succeeds(package.RequestVersion(appendTimeTicks: true, timeoutSeconds: 10)).PackageVersion!;
        // Single() also fails if the version was requested more than once.
        Assert.Matches(@"^\?t=\d+$", served.RequestsFor("DefaultPackage.version").Single().Query);
        h.Succeeds(package.UpdateManifest(version));

        var downloader = ContentPackages.CreateDownloader(10, 2);
        Assert.Equal(2, downloader.TotalDownloadCount);
        Assert.Equal(v1.Entry("mainworld_ui").FileSize + v1.Entry("mainworld_sound").FileSize, downloader.TotalDownloadBytes);
        // The lookup of built-in files must pass the manifest's CRC along with the name, so the
        // query can judge the content too.
        Assert.Contains((v1.FileName("mainworld_codes"), v1.Entry("mainworld_codes").FileCRC), query.Asked);
        downloader.BeginDownload();
        h.Succeeds(downloader);

        Assert.Equal([v1.FileName("mainworld_sound"), v1.FileName("mainworld_ui")], h.CachedBundleFiles().Where(f => f.EndsWith(".bundle")).Order());
        Assert.Equal("module", package.LoadAssetSync<TextData>(Codes).GetAssetObject<TextData>()!.Text);
        Assert.Equal("title", package.LoadAssetSync<TextData>(Ui).GetAssetObject<TextData>()!.Text);
        // Codes was loaded above without one request for its file, so it came from the built-in
        // data.
        Assert.Empty(served.RequestsFor(v1.FileName("mainworld_codes")));
        Assert.Equal(0, package.CreateDownloader(10, 2).TotalDownloadCount);
    }

    [Fact]
    public async Task A_restart_loads_the_saved_version_from_the_cache_without_the_server()
    {
        var package = h.StartHost(served.RootUrl);
        h.Succeeds(package.UpdateManifest(h.Succeeds(package.RequestVersion()).PackageVersion!));
        var downloader = package.CreateDownloader(10, 2);
        downloader.BeginDownload();
        h.Succeeds(downloader);
        // From here a step that needs the network fails, so the second run has to live off what
        // the first one saved.
        await served.DisposeAsync();

        h.Restart();
        package = h.StartHost(served.RootUrl);
        // No UpdateManifest is called after the restart; the active version comes from disk.
        Assert.Equal("2026.12.27.1", package.ActiveVersion);
        Assert.Equal(0, package.CreateDownloader(10, 2).TotalDownloadCount);
        Assert.Equal("intro", h.Succeeds(package.LoadAssetAsync<TextData>(Sound)).GetAssetObject<TextData>()!.Text);
    }

    [Fact]
    public void A_load_of_a_bundle_not_yet_downloaded_fetches_it_into_the_cache_first()
    {
        var package = h.StartHost(served.RootUrl);
        // The version is given directly and no downloader is created, so the loads below have to
        // fetch their own bundles.
        h.Succeeds(package.UpdateManifest("2026.12.27.1"));

        Assert.Equal("intro", h.Succeeds(package.LoadAssetAsync<TextData>(Sound)).GetAssetObject<TextData>()!.Text);
        Assert.Equal("module", package.LoadAssetSync<TextData>(Codes).GetAssetObject<TextData>()!.Text);
        // Names are expected in sorted order, although sound was loaded before codes.
        Assert.Equal([v1.FileName("mainworld_codes"), v1.FileName("mainworld_sound")], h.CachedBundleFiles());
        // Three bundles less the two fetched by the loads leaves ui.
        Assert.Equal(1, package.CreateDownloader(10, 2).TotalDownloadCount);
    }

    public static TheoryData<bool> CacheSwitch => new() { true, false };

    [Theory]
    [MemberData(nameof(CacheSwitch))]
    public void Web_mode_on_webgl_keeps_downloads_across_runs_only_with_the_web_file_cache_on(bool cacheOn)
    {
        // The field initialiser has already built a harness, which must go before the WebGL one
        // takes its place.
        h.Dispose();
        h = new ContentHarness(platform: RuntimePlatform.WebGL);
        var package = ContentPackages.CreatePackage("DefaultPackage");
        var init = package.Initialize(new WebSetup { RemoteLocator = new RootLocator(served.RootUrl), Decryptor = new XorFileDecryptor() });
        // Set after Initialize has returned but before Succeeds drives the operation to its end,
        // so a switch made at this point must still count.
        ContentPackages.WebFileCacheEnabled = cacheOn;
        h.Succeeds(init);
        h.Succeeds(package.UpdateManifest(h.Succeeds(package.RequestVersion()).PackageVersion!));
        var downloader = package.CreateDownloader(4, 1);
        downloader.BeginDownload();
        h.Succeeds(downloader);

        Assert.Equal("title", h.Succeeds(package.LoadAssetAsync<TextData>(Ui)).GetAssetObject<TextData>()!.Text);
        // The load above works either way; the switch decides whether the three bundles also stay
        // as cached files.
        Assert.Equal(cacheOn ? 3 : 0, h.CachedBundleFiles().Length);
    }
}
