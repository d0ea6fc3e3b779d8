/*
 * Runs a package on version 1 against a local server, spoils one answer of that server at a time
 * and examines both the error and what is left on disk. Setup downloads version 1 in full and only
 * then publishes version 2, so a test starts with valid content that could be lost. The theories
 * share one shape: a table row carries an action that spoils the server or the locator, then the
 * operation runs and must fail with the row's text. The version and manifest tests finish in
 * AssertStillServesVersion1 with a snapshot taken before the spoiling, while the download test
 * activates version 2 first and inspects the bundle folder.
 */
using System.Security.Cryptography;
using Kiv.Content.Tests.Packages;

namespace Kiv.Content.Tests.Downloads;

/// <summary>
/// Every refusal of outside input, against the real server: each gives a clear error on the operation, and what was valid
/// before (the saved version, the cached manifest and bundles) is untouched and still loads.
/// </summary>
public sealed class BadInputTests : IAsyncLifetime
{
    private const string Docs = "Assets/AssetPackage/MainWorld/Docs/readme.txt";
    private const string Extra = "Assets/AssetPackage/MainWorld/Extra/new.txt";
    private const string VersionFile = "DefaultPackage.version";

    private static readonly string ManifestFile2 = ContentNames.ManifestFile("DefaultPackage", "2");

    /// <summary>Slower than the one second the operations under test are given.</summary>
    private static readonly ContentFault Slow = new() { Delay = TimeSpan.FromSeconds(2.5) };

    private readonly ContentHarness h = new();
    private ServedPackage served = null!;
    /// <summary>
    /// Kept in a field because ServeFrom redirects the running package by changing the addresses on
    /// this same object.
    /// </summary>
    private RootLocator locator = null!;
    private ContentPackage package = null!;
    private PublishedVersion v2 = null!;

    public async Task InitializeAsync()
    {
        // The server's folder lies beside the package's cache, not inside it, so publishing or
        // spoiling server files does not show up in DiskState.
        served = await ServedPackage.StartAsync(Path.Combine(h.Root, "server"));
        var docs = FixtureBundle.Texts("mainworld_docs", (Docs, "read me"));
        served.Fixture.Publish("1", docs);
        locator = new RootLocator(served.RootUrl);
        package = h.StartHost(locator);
        // The version text answered by the server feeds the manifest update, which makes version 1
        // the active one before its bundles are downloaded.
        h.Succeeds(package.UpdateManifest(h.Succeeds(package.RequestVersion()).PackageVersion!));
        var first = package.CreateDownloader(4, 1);
        first.BeginDownload();
        h.Succeeds(first);
        // Published only after version 1 is complete, so the package stays on 1 while the server
        // offers 2. The docs bundle is the same object in both versions, which leaves
        // mainworld_extra as the single file version 2 still needs. Its 200,000 characters leave
        // room for the truncated row to break off twice at 10,000 bytes.
        v2 = served.Fixture.Publish("2", docs, FixtureBundle.Texts("mainworld_extra", (Extra, new string('x', 200_000))));
    }

    public async Task DisposeAsync()
    {
        // The server works in a folder under h.Root, so it is stopped before h is disposed.
        await served.DisposeAsync();
        h.Dispose();
    }

    private string CacheRoot => Path.Combine(h.PersistentDataPath, "Content", "DefaultPackage");

    /// <summary>
    /// Maps each file's path relative to the cache root to the SHA-256 of its bytes. Comparing two
    /// such maps reveals a file that was added, removed, renamed or rewritten, even when its size
    /// stayed the same.
    /// </summary>
    private Dictionary<string, string> DiskState() =>
        Directory.GetFiles(CacheRoot, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(CacheRoot, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    /// <summary>
    /// Takes the snapshot made before the fault and checks version 1 twice: in the running package,
    /// then in one started anew over the same data. The second half is what catches a failed
    /// operation that left memory intact but saved a wrong version or manifest.
    /// </summary>
    private void AssertStillServesVersion1(Dictionary<string, string> before)
    {
        // Compared first, before the loads and the restart below get a chance to touch the disk.
        Assert.Equal(before, DiskState());
        Assert.Equal("1", package.ActiveVersion);
        Assert.Equal("read me", package.LoadAssetSync<TextData>(Docs).GetAssetObject<TextData>()!.Text);
        // The new host gets a fresh locator with the real address, because the fault may have
        // pointed the old one at a dead or refused address.
        h.Restart();
        package = h.StartHost(new RootLocator(served.RootUrl));
        Assert.Equal("1", package.ActiveVersion);
        Assert.Equal("read me", package.LoadAssetSync<TextData>(Docs).GetAssetObject<TextData>()!.Text);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the action that spoils the answer and a
    /// piece of the expected error. The action takes the test instance as its argument because this
    /// static table has no server or locator of its own to reach.
    /// </summary>
    public static TheoryData<string, Action<BadInputTests>, string> VersionFaults => new()
    {
        { "server down", t => t.ServeFrom(ServedPackage.DeadRootUrl()), "request to http://127.0.0.1:" },
        { "404", t => t.served.Fault(VersionFile, ContentFault.Status(404)), "DefaultPackage.version answered HTTP 404 (Not Found)" },
        { "500", t => t.served.Fault(VersionFile, ContentFault.Status(500)), "DefaultPackage.version answered HTTP 500 (Internal Server Error)" },
        { "slow", t => t.served.Fault(VersionFile, Slow), "DefaultPackage.version did not answer within 1 s" },
        { "empty", t => t.served.Fixture.SetCurrentVersionText(""), "version of DefaultPackage is refused: version text is empty" },
        { "blank", t => t.served.Fixture.SetCurrentVersionText(" \r\n\t "), "version of DefaultPackage is refused: version text is empty" },
        { "parent", t => t.served.Fixture.SetCurrentVersionText("../2"), "version of DefaultPackage is refused: version text is malformed" },
        { "space", t => t.served.Fixture.SetCurrentVersionText("v 2"), "version of DefaultPackage is refused: version text is malformed" },
        { "insecure", t => t.ServeFrom("http://content.example.com/CDN/PC/DefaultPackage/v1.0"), "https is required except for loopback addresses" },
    };

    [Theory]
    [MemberData(nameof(VersionFaults))]
    public void A_bad_version_answer_fails_the_request_and_changes_nothing(string fault, Action<BadInputTests> spoil, string expected)
    {
        // The snapshot has to precede the spoiling and the request, or a change made by either
        // would count as the starting state.
        var before = DiskState();
        spoil(this);

        // One second is below the 2.5 seconds of Slow, so the slow row ends in a timeout and the
        // test stays short.
        var request = package.RequestVersion(timeoutSeconds: 1);
        var error = h.Fails(request);
        h.AssertExpectedFailure(request);

        Assert.True(error.Contains(expected, StringComparison.Ordinal), $"{fault}: {error}");
        // The row's text gives the cause; this prefix proves that the error also names the
        // operation and the package, whichever fault was used.
        Assert.StartsWith("version of DefaultPackage ", error);
        Assert.Null(request.PackageVersion);
        AssertStillServesVersion1(before);
    }

    /// <summary>
    /// The rows fall into two groups. "other key", "tampered" and "truncated" spoil the file
    /// itself, whereas those using ServeForged carry a valid signature over bad content, so they
    /// get past the signature check and reach the check of the address, file name or version that
    /// they name.
    /// </summary>
    public static TheoryData<string, Action<BadInputTests>, string> ManifestFaults => new()
    {
        { "other key", t => t.ServeManifest(_ => ManifestCodec.Encode(t.v2.Manifest, ContentHarness.OtherKey)), "manifest signature does not match the trusted key" },
        { "tampered", t => t.ServeManifest(ManifestForging.Tampered), "manifest signature does not match the trusted key" },
        { "parent address", t => t.ServeForged(m => m.Assets[0].Address = "../x"), "address '../x' is not a safe relative path" },
        { "rooted address", t => t.ServeForged(m => m.Assets[0].Address = "/etc/passwd"), "address '/etc/passwd' is not a safe relative path" },
        { "unsafe file name", t => t.ServeForged(m => m.Bundles[1].FileName = "../../evil.bundle"), "file name '../../evil.bundle' is not a safe name" },
        { "other version", t => t.ServeForged(m => m.PackageVersion = "3"), "manifest is of DefaultPackage 3, not of DefaultPackage 2" },
        { "truncated", t => t.ServeManifest(file => file[..(file.Length / 2)]), "manifest file is truncated" },
        { "404", t => t.served.Fault(ManifestFile2, ContentFault.Status(404)), "DefaultPackage_2.manifest answered HTTP 404 (Not Found)" },
        { "slow", t => t.served.Fault(ManifestFile2, Slow), "DefaultPackage_2.manifest did not answer within 1 s" },
    };

    [Theory]
    [MemberData(nameof(ManifestFaults))]
    public void A_bad_manifest_fails_the_update_and_changes_nothing(string fault, Action<BadInputTests> spoil, string expected)
    {
        var before = DiskState();
        spoil(this);

        // Version "2" is passed directly, so the version file plays no part here. With saveVersion
        // set, an update that saved the version despite failing would show after the restart in
        // AssertStillServesVersion1.
        var update = package.UpdateManifest("2", saveVersion: true, timeoutSeconds: 1);
        var error = h.Fails(update);
        h.AssertExpectedFailure(update);

        Assert.True(error.Contains(expected, StringComparison.Ordinal), $"{fault}: {error}");
        Assert.StartsWith("manifest DefaultPackage 2 ", error);
        AssertStillServesVersion1(before);
    }

    [Fact]
    public void An_unsafe_version_never_reaches_a_path()
    {
        var before = DiskState();
        Assert.Equal("version '../1' is not a safe name", h.Fails(package.UpdateManifest("../1")));
        // Both conditions are needed: setup already fetched the manifest of version 1, so a
        // request for a manifest alone proves nothing. Only one that also carries ".." would mean
        // the unsafe version had reached an address.
        Assert.DoesNotContain(served.Requests, r => r.Path.Contains(".manifest", StringComparison.Ordinal) && r.Path.Contains("..", StringComparison.Ordinal));
        AssertStillServesVersion1(before);
    }

    /// <summary>
    /// The faults are not lifted before the later load, which is why it fails in all rows but
    /// "slow", where 2.5 seconds fit into its longer patience. "wrong bytes" has exactly the true
    /// length, so only the hash can expose it, while "larger" starts with the true bytes and
    /// exceeds the stated size by 1000.
    /// </summary>
    public static TheoryData<string, Action<BadInputTests>, string, bool, bool> DownloadFaults => new()
    {
        // fault, error text (a pattern), whether a part stays behind as a good beginning for a later fetch to resume,
        // whether a load (with its own minute of patience) gets the true bytes afterwards
        { "server down", t => t.ServeFrom(ServedPackage.DeadRootUrl()), "failed: Connection refused", false, false },
        { "404", t => t.FaultExtra(ContentFault.Status(404)), @"answered HTTP 404 \(Not Found\)", false, false },
        { "500", t => t.FaultExtra(ContentFault.Status(500)), @"answered HTTP 500 \(Internal Server Error\)", false, false },
        { "slow", t => t.FaultExtra(Slow), "did not answer within 1 s", false, true },
        // Each of the two attempts gets 10,000 bytes, the second one resuming where the first one broke off.
        {
            "truncated", t => t.FaultExtra(new ContentFault { TruncateAfterBytes = 10_000 }),
            @"broke off after 20000 of 200074 bytes: The response ended prematurely, with at least 180074 additional bytes expected\.", true, false
        },
        { "wrong bytes", t => t.FaultExtra(new ContentFault { Body = Enumerable.Repeat((byte)'y', t.ExtraStored.Length).ToArray() }), "does not match the manifest's SHA-256", false, false },
        { "larger", t => t.FaultExtra(new ContentFault { Body = [.. t.ExtraStored, .. new byte[1000]] }), "is larger than the manifest's 200074 bytes", false, false },
    };

    [Theory]
    [MemberData(nameof(DownloadFaults))]
    public void A_bad_file_fails_the_download_and_nothing_unverified_enters_the_cache(
        string fault, Action<BadInputTests> spoil, string expected, bool resumable, bool laterLoadSucceeds)
    {
        // Version 2 must be active before the fault is set, since the "server down" row would
        // otherwise make this update fail instead of the download.
        h.Succeeds(package.UpdateManifest("2"));
        var extra = v2.Entry("mainworld_extra");
        spoil(this);

        var downloader = package.CreateDownloader(2, 1, timeoutSeconds: 1);
        // The docs bundle is already cached from version 1 and is not listed again.
        Assert.Equal([extra.FileName], downloader.FileNames);
        downloader.BeginDownload();
        var error = h.Fails(downloader);
        h.AssertExpectedFailure(downloader);
        Assert.IsType<ContentFetchException>(downloader.Exception);

        Assert.StartsWith(extra.FileName + ": ", error);
        Assert.Matches(expected, error);
        var cached = h.CachedBundleFiles();
        Assert.DoesNotContain(extra.FileName, cached);
        // An unfinished transfer is kept under the bundle's name with ".part" appended, so it is
        // looked for separately from the finished file.
        var part = Path.Combine(h.CachedBundles(), extra.FileName + ".part");
        if (!resumable) Assert.False(File.Exists(part), $"{fault}: a part stayed behind");
        else
        {
            Assert.True(File.Exists(part), "no part stayed behind");
            // A part is only worth resuming if it is an exact prefix of the true file, so the
            // stored bytes are cut to the part's length and compared. For the truncated row that
            // is the first 20,000 of 200,074 bytes.
            Assert.Equal(ExtraStored[..(int)new FileInfo(part).Length], File.ReadAllBytes(part));
        }
        // The failed download must not disturb a bundle that was cached before it.
        Assert.Equal("read me", package.LoadAssetSync<TextData>(Docs).GetAssetObject<TextData>()!.Text);

        // A load fetches on its own (with its own minute of patience): it gets the true bytes or fails.
        var load = package.LoadAssetSync<TextData>(Extra);
        if (laterLoadSucceeds) Assert.Equal(new string('x', 200_000), load.GetAssetObject<TextData>()!.Text);
        else Assert.Equal(OperationStatus.Failed, load.Status);
        // The finished file may be in the cache exactly when the load succeeded; a failed load
        // must not leave it there.
        Assert.Equal(laterLoadSucceeds, h.CachedBundleFiles().Contains(extra.FileName));
    }

    private byte[] ExtraStored => v2.Stored["mainworld_extra"];

    /// <summary>
    /// Sets both addresses, as a working fallback would otherwise rescue the request and hide the
    /// fault.
    /// </summary>
    private void ServeFrom(string root) => locator.MainRoot = locator.FallbackRoot = root;

    private void FaultExtra(ContentFault fault) => served.Fault(v2.FileName("mainworld_extra"), fault);

    /// <summary>The server's manifest of version 2 replaced by what <paramref name="change"/> makes of the true file.</summary>
    private void ServeManifest(Func<byte[], byte[]> change) => served.Fixture.WriteServerFile(ManifestFile2, change(v2.ManifestFile));

    /// <summary>
    /// Replaces the manifest of version 2 by one that is signed with the accepted key but altered
    /// by the given action.
    /// </summary>
    private void ServeForged(Action<PackageManifest> change) => served.Fixture.WriteServerFile(ManifestFile2, Forged(change));

    /// <summary>
    /// Builds a separate manifest so that the change does not leak into v2.Manifest. The extra
    /// bundle holds just "x" here, which suffices because the manifest is refused before any bundle
    /// is fetched.
    /// </summary>
    private byte[] Forged(Action<PackageManifest> change)
    {
        var (manifest, _) = PackageFixture.Build("DefaultPackage", "2", [FixtureBundle.Texts("mainworld_docs", (Docs, "read me")), FixtureBundle.Texts("mainworld_extra", (Extra, "x"))]);
        // The change comes before the signing, so the signature covers the altered content and
        // does not become the reason for the refusal.
        change(manifest);
        return ManifestForging.SignedAround(manifest, ContentHarness.Key);
    }
}
