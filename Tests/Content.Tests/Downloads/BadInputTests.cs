/*
 * Feeds the package bad answers from a local server and checks that each operation fails with its
 * own error while the cache stays sound. InitializeAsync makes version 1 active and cached, then
 * publishes version 2, so a test starts with an update waiting. Each theory row carries a delegate
 * that spoils the server or the locator once the test is running. The version and manifest tests
 * compare the disk before and after and end in AssertStillServesVersion1, which also restarts the
 * host; the download test activates version 2 first and inspects the cache folder.
 */
using System.Security.Cryptography;
using Kiv.Content.Server;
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

    private readonly ContentHarness h = new();
    private ServedPackage served = null!;
    /// <summary>
    /// The running package keeps using this same object, so a row that changes its roots after the
    /// start redirects the next request.
    /// </summary>
    private RootLocator locator = null!;
    private ContentPackage package = null!;
    private PublishedVersion v2 = null!;

    /// <summary>
    /// xUnit creates a new instance for each test case and awaits this first, so a fault set by one
    /// row cannot leak into another.
    /// </summary>
    public async Task InitializeAsync()
    {
        served = await ServedPackage.StartAsync(Path.Combine(h.Root, "server"));
        var docs = FixtureBundle.Texts("mainworld_docs", (Docs, "read me"));
        served.Fixture.Publish("1", docs);
        locator = new RootLocator(served.RootUrl);
        package = h.StartHost(locator);
        // The version is requested and then activated, in that order, because the manifest is
        // fetched by the version's name.
        h.Succeeds(package.UpdateManifest(h.Succeeds(package.RequestVersion()).PackageVersion!));
        var first = package.CreateDownloader(4, 1);
        first.BeginDownload();
        h.Succeeds(first);
        // Published only after version 1 is cached. The docs bundle is unchanged, so version 2
        // lacks just mainworld_extra on disk, and its 200,000 characters leave room to break a
        // transfer off midway.
        v2 = served.Fixture.Publish("2", docs, FixtureBundle.Texts("mainworld_extra", (Extra, new string('x', 200_000))));
    }

    public async Task DisposeAsync()
    {
        // The server's folder lies under the harness root, so the server stops before the harness
        // is disposed.
        await served.DisposeAsync();
        h.Dispose();
    }

    private string CacheRoot => Path.Combine(h.PersistentDataPath, "Content", "DefaultPackage");

    /// <summary>
    /// Maps each file's relative path to the SHA-256 of its bytes, so comparing two snapshots shows
    /// added, removed and altered files alike, including a leftover temporary file.
    /// </summary>
    private Dictionary<string, string> DiskState() =>
        Directory.GetFiles(CacheRoot, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(CacheRoot, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    /// <summary>
    /// Checks the state twice: first in the running package, then after a restart, when the active
    /// version can only come from what is on disk. The snapshot must be taken before the fault is
    /// set up.
    /// </summary>
    private void AssertStillServesVersion1(Dictionary<string, string> before)
    {
        // This comparison comes first, since the loads and the restart below could themselves
        // touch the folder.
        Assert.Equal(before, DiskState());
        Assert.Equal("1", package.ActiveVersion);
        Assert.Equal("read me", package.LoadAssetSync<TextData>(Docs).GetAssetObject<TextData>()!.Text);
        // The new host gets a fresh locator because a row may have pointed the shared one at a
        // dead or refused address.
        h.Restart();
        package = h.StartHost(new RootLocator(served.RootUrl));
        Assert.Equal("1", package.ActiveVersion);
        Assert.Equal("read me", package.LoadAssetSync<TextData>(Docs).GetAssetObject<TextData>()!.Text);
    }

    /// <summary>Each row's fault is set up on the test (its server and locator) and the version file's name.</summary>
    public static TheoryData<string, Action<BadInputTests, string>, string> VersionFaults => new()
    {
        { "server down", (t, _) => t.locator.MainRoot = t.locator.FallbackRoot = ServedPackage.DeadRootUrl(), "request to http://127.0.0.1:" },
        { "404", (t, file) => t.served.Fault(file, ContentFault.Status(404)), "DefaultPackage.version answered HTTP 404 (Not Found)" },
        { "500", (t, file) => t.served.Fault(file, ContentFault.Status(500)), "DefaultPackage.version answered HTTP 500 (Internal Server Error)" },
        { "slow", (t, file) => t.served.Fault(file, new ContentFault { Delay = TimeSpan.FromSeconds(2.5) }), "DefaultPackage.version did not answer within 1 s" },
        { "empty", (t, _) => t.served.Fixture.SetCurrentVersionText(""), "version of DefaultPackage is refused: version text is empty" },
        { "blank", (t, _) => t.served.Fixture.SetCurrentVersionText(" \r\n\t "), "version of DefaultPackage is refused: version text is empty" },
        { "parent", (t, _) => t.served.Fixture.SetCurrentVersionText("../2"), "version of DefaultPackage is refused: version text is malformed" },
        { "space", (t, _) => t.served.Fixture.SetCurrentVersionText("v 2"), "version of DefaultPackage is refused: version text is malformed" },
        { "insecure", (t, _) => t.locator.MainRoot = t.locator.FallbackRoot = "http://content.example.com/CDN/PC/DefaultPackage/v1.0", "https is required except for loopback addresses" },
    };

    /// <summary>
    /// Rows hold delegates that receive the test instance, because the static row table is built
    /// without access to one. The one-second timeout is what makes the "slow" row fail, as its
    /// answer is delayed by 2.5 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(VersionFaults))]
    public void A_bad_version_answer_fails_the_request_and_changes_nothing(string fault, Action<BadInputTests, string> setUp, string expected)
    {
        var before = DiskState();
        setUp(this, "DefaultPackage.version");

        var request = package.RequestVersion(timeoutSeconds: 1);
        var error = h.Fails(request);

        // The row's name goes into the message so that a failing case also shows the error it
        // really got.
        Assert.True(error.Contains(expected, StringComparison.Ordinal), fault + ": " + error);
        Assert.StartsWith("version of DefaultPackage ", error);
        // A failed request must not expose the refused text as a version a caller could go on to
        // use.
        Assert.Null(request.PackageVersion);
        AssertStillServesVersion1(before);
    }

    /// <summary>Each row's fault is set up on the test (its server and version 2) and the manifest file's name.</summary>
    public static TheoryData<string, Action<BadInputTests, string>, string> ManifestFaults => new()
    {
        { "other key", (t, file) => t.served.Fixture.WriteServerFile(file, ManifestCodec.Encode(t.v2.Manifest, ContentHarness.OtherKey)), "manifest signature does not match the trusted key" },
        { "tampered", (t, file) => t.served.Fixture.WriteServerFile(file, ManifestForging.Tampered(t.v2.ManifestFile)), "manifest signature does not match the trusted key" },
        { "parent address", (t, file) => t.served.Fixture.WriteServerFile(file, t.Forged(m => m.Assets[0].Address = "../x")), "address '../x' is not a safe relative path" },
        { "rooted address", (t, file) => t.served.Fixture.WriteServerFile(file, t.Forged(m => m.Assets[0].Address = "/etc/passwd")), "address '/etc/passwd' is not a safe relative path" },
        { "unsafe file name", (t, file) => t.served.Fixture.WriteServerFile(file, t.Forged(m => m.Bundles[1].FileName = "../../evil.bundle")), "file name '../../evil.bundle' is not a safe name" },
        { "other version", (t, file) => t.served.Fixture.WriteServerFile(file, t.Forged(m => m.PackageVersion = "3")), "manifest is of DefaultPackage 3, not of DefaultPackage 2" },
        { "truncated", (t, file) => t.served.Fixture.WriteServerFile(file, t.v2.ManifestFile[..(t.v2.ManifestFile.Length / 2)]), "manifest file is truncated" },
        { "404", (t, file) => t.served.Fault(file, ContentFault.Status(404)), "DefaultPackage_2.manifest answered HTTP 404 (Not Found)" },
        { "slow", (t, file) => t.served.Fault(file, new ContentFault { Delay = TimeSpan.FromSeconds(2.5) }), "DefaultPackage_2.manifest did not answer within 1 s" },
    };

    /// <summary>
    /// The forged rows are signed with the harness key, so they pass the signature check and reach
    /// the check of the field they spoil; the "other key" and "tampered" rows stop at the
    /// signature.
    /// </summary>
    [Theory]
    [MemberData(nameof(ManifestFaults))]
    public void A_bad_manifest_fails_the_update_and_changes_nothing(string fault, Action<BadInputTests, string> setUp, string expected)
    {
        var before = DiskState();
        setUp(this, ContentNames.ManifestFile("DefaultPackage", "2"));

        // Saving is asked for explicitly, so an unchanged disk shows that a failed update does not
        // write the new version.
        var error = h.Fails(package.UpdateManifest("2", saveVersion: true, timeoutSeconds: 1));

        Assert.True(error.Contains(expected, StringComparison.Ordinal), fault + ": " + error);
        Assert.StartsWith("manifest DefaultPackage 2 ", error);
        AssertStillServesVersion1(before);
    }

    /// <summary>
    /// The version name becomes part of the manifest's file name, so it is refused before any
    /// request is made from it. The request log is checked as well as the error, since an error
    /// alone would not show that nothing was sent.
    /// </summary>
    [Fact]
    public void An_unsafe_version_never_reaches_a_path()
    {
        var before = DiskState();
        Assert.Equal("version '../1' is not a safe name", h.Fails(package.UpdateManifest("../1")));
        Assert.DoesNotContain(served.Requests, r => r.Path.Contains(".manifest", StringComparison.Ordinal) && r.Path.Contains("..", StringComparison.Ordinal));
        AssertStillServesVersion1(before);
    }

    public static TheoryData<string, Action<BadInputTests, string>, string, bool, bool> DownloadFaults => new()
    {
        // fault set up on the test and the bundle's file name, error text (a pattern), whether a part stays behind as a
        // good beginning for a later fetch to resume, whether a load's own fetch (with its own minute of patience) succeeds
        { "server down", (t, _) => t.locator.MainRoot = t.locator.FallbackRoot = ServedPackage.DeadRootUrl(), "failed: Connection refused", false, false },
        { "404", (t, file) => t.served.Fault(file, ContentFault.Status(404)), @"answered HTTP 404 \(Not Found\)", false, false },
        { "500", (t, file) => t.served.Fault(file, ContentFault.Status(500)), @"answered HTTP 500 \(Internal Server Error\)", false, false },
        { "slow", (t, file) => t.served.Fault(file, new ContentFault { Delay = TimeSpan.FromSeconds(2.5) }), "did not answer within 1 s", false, true },
        // Each of the two attempts gets 10,000 bytes, the second one resuming where the first one broke off.
        { "truncated", (t, file) => t.served.Fault(file, new ContentFault { TruncateAfterBytes = 10_000 }), @"broke off after 20000 of 200074 bytes: The response ended prematurely, with at least 180074 additional bytes expected\.", true, false },
        { "wrong bytes", (t, file) => t.served.Fault(file, new ContentFault { Body = Enumerable.Repeat((byte)'y', (int)t.v2.Entry("mainworld_extra").FileSize).ToArray() }), "does not match the manifest's SHA-256", false, false },
        { "larger", (t, file) => t.served.Fault(file, new ContentFault { Body = t.v2.Stored["mainworld_extra"].Concat(new byte[1000]).ToArray() }), "is larger than the manifest's 200074 bytes", false, false },
    };

    /// <summary>
    /// Each fetch gets two attempts, the first and one retry. For "truncated", the first brings
    /// 10,000 bytes and the second resumes there with 10,000 more, which leaves 200,074 - 20,000 =
    /// 180,074 bytes missing. "Wrong bytes" has exactly the manifest's size, so only the hash can
    /// reject it, while "larger" begins with the true bytes and is caught by size.
    /// </summary>
    [Theory]
    [MemberData(nameof(DownloadFaults))]
    public void A_bad_file_fails_the_download_and_nothing_unverified_enters_the_cache(string fault, Action<BadInputTests, string> setUp, string expected, bool resumable, bool loadSucceeds)
    {
        // The manifest is activated before the fault is set, so only the bundle transfer meets it.
        h.Succeeds(package.UpdateManifest("2"));
        var extra = v2.Entry("mainworld_extra");
        setUp(this, extra.FileName);

        var downloader = package.CreateDownloader(2, 1, timeoutSeconds: 1);
        // The docs bundle has the same file name in both versions and is already cached, so the
        // extra bundle alone is listed.
        Assert.Equal([extra.FileName], downloader.FileNames);
        downloader.BeginDownload();
        var error = h.Fails(downloader);

        Assert.True(error.StartsWith(extra.FileName + ": ", StringComparison.Ordinal), fault + ": " + error);
        // The expected text is a regular expression here, unlike in the two tests above, which is
        // why the rows escape parentheses and full stops.
        Assert.Matches(expected, error);
        var cached = h.CachedBundleFiles();
        Assert.DoesNotContain(extra.FileName, cached);
        var part = Path.Combine(h.CachedBundles(), extra.FileName + ".part");
        // A part may stay only if a later fetch can continue from it. Bytes that failed the hash
        // or ran past the size would spoil every resume, so their part must be gone.
        if (!resumable) Assert.False(File.Exists(part));
        else
        {
            Assert.True(File.Exists(part), "no part stayed behind");
            // The part must equal the stored file's beginning, whatever its length; a wrong byte
            // here would make the resumed file fail its hash.
            Assert.Equal(v2.Stored["mainworld_extra"][..(int)new FileInfo(part).Length], File.ReadAllBytes(part));
        }
        // The failed download must not disturb other bundles of the now active version 2.
        Assert.Equal("read me", package.LoadAssetSync<TextData>(Docs).GetAssetObject<TextData>()!.Text);

        // A load fetches on its own (with its own minute of patience): it gets the true bytes or fails.
        var load = package.LoadAssetSync<TextData>(Extra);
        if (loadSucceeds) Assert.Equal(new string('x', 200_000), load.GetAssetObject<TextData>()!.Text);
        else Assert.Equal(OperationStatus.Failed, load.Status);
        // The bundle is in the cache exactly when the load succeeded, so neither a failed load
        // leaves a file nor a good one goes unsaved.
        Assert.Equal(load.Status == OperationStatus.Succeed, h.CachedBundleFiles().Contains(extra.FileName));
    }

    /// <summary>
    /// Builds a version 2 manifest, lets the caller spoil one field and signs the result with the
    /// harness key. The extra text is just "x" because these rows fail on the manifest, before any
    /// bundle is fetched.
    /// </summary>
    private byte[] Forged(Action<PackageManifest> change)
    {
        var (manifest, _) = PackageFixture.Build("DefaultPackage", "2", [FixtureBundle.Texts("mainworld_docs", (Docs, "read me")), FixtureBundle.Texts("mainworld_extra", (Extra, "x"))]);
        change(manifest);
        return ManifestForging.SignedAround(manifest, ContentHarness.Key);
    }
}
