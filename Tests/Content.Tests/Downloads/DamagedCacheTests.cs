/*
 * Damages bundles in the cache of a fully downloaded package and follows how loads and downloads
 * recover. A byte changed in place keeps the size right and is noticed by the check during a load,
 * which fetches the file once more; a file of the wrong size is already listed by a new
 * downloader. If the second copy fails too, the load must fail and the bundle must leave the
 * cache, also across a restart. The tests count server requests from a mark taken after setup,
 * because setup has already fetched each bundle once.
 */
using Kiv.Content.Tests.Packages;
using Kiv.Engine;

namespace Kiv.Content.Tests.Downloads;

/// <summary>
/// A cached bundle whose bytes went bad after it was verified (disk damage, a tool writing into the folder): loads and
/// downloads replace it instead of failing on it for good, and whatever fails its check leaves the cache.
/// </summary>
public sealed class DamagedCacheTests : IAsyncLifetime
{
    private const string Notes = "Assets/AssetPackage/MainWorld/Docs/notes.txt";
    private const string Title = "Assets/AssetPackage/MainWorld/Ui/title.txt";
    private const string Docs = "mainworld_docs";
    private const string Ui = "mainworld_ui";

    private static readonly string NotesText = new('n', 50_000);

    /// <summary>
    /// One plain and one scrambled bundle, so both ways of reading are covered. The second one also
    /// serves as the healthy neighbour that must keep loading when the first is bad.
    /// </summary>
    private static readonly FixtureBundle[] Bundles =
    [
        FixtureBundle.Texts(Docs, (Notes, NotesText)),
        FixtureBundle.Texts(Ui, (Title, "title")).WithScrambling(),
    ];

    private readonly ContentHarness h = new();
    private ServedPackage served = null!;
    private PublishedVersion v1 = null!;
    private ContentPackage package = null!;

    public async Task InitializeAsync()
    {
        served = await ServedPackage.StartAsync(Path.Combine(h.Root, "server"));
        v1 = served.Fixture.Publish("1", Bundles);
        package = h.StartHost(served.RootUrl);
        h.Succeeds(package.UpdateManifest("1"));
        var downloader = package.CreateDownloader(4, 1);
        downloader.BeginDownload();
        h.Succeeds(downloader);
    }

    public async Task DisposeAsync()
    {
        await served.DisposeAsync();
        h.Dispose();
    }

    /// <summary>
    /// The file name comes from version 1 but also holds after ActivateWrongCrc, whose version 2 is
    /// built from the same bundles.
    /// </summary>
    private string CachedPath(string bundle) => Path.Combine(h.CachedBundles(), v1.FileName(bundle));

    /// <summary>One byte flipped in the middle: the size stays the manifest's.</summary>
    private byte[] Corrupt(string bundle)
    {
        var bytes = File.ReadAllBytes(CachedPath(bundle));
        // XOR with 0xFF inverts all bits of the byte, so the result differs from the old value
        // whatever it was.
        bytes[bytes.Length / 2] ^= 0xFF;
        File.WriteAllBytes(CachedPath(bundle), bytes);
        // The damaged bytes are returned so that a test can make the server send the very same
        // ones.
        return bytes;
    }

    /// <summary>
    /// Both paths hand back a finished handle: the synchronous call completes by itself, the other
    /// is driven to its end by h.Run.
    /// </summary>
    private AssetHandle Load(string address, bool synchronous)
    {
        if (synchronous) return package.LoadAssetSync<TextData>(address);
        return h.Run(package.LoadAssetAsync<TextData>(address));
    }

    private void AssertNotCached(string bundle)
    {
        var file = v1.FileName(bundle);
        // Matching by prefix also rules out a leftover ".part" file, not only the finished bundle.
        Assert.DoesNotContain(h.CachedBundleFiles(), f => f.StartsWith(file, StringComparison.Ordinal));
        // The downloader has to list this file and no other, which shows both that the package
        // knows it is missing and that the other bundle still counts as cached.
        Assert.Equal([file], package.CreateDownloader(4, 1).FileNames);
    }

    public static TheoryData<string, string, string, bool> Loads => new()
    {
        { Docs, Notes, NotesText, true },
        { Docs, Notes, NotesText, false },
        // Scrambled: the check happens inside the decryption service's read.
        { Ui, Title, "title", true },
        { Ui, Title, "title", false },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_cached_bundle_gone_bad_on_disk_is_fetched_again_once_and_then_loads(string bundle, string address, string text, bool synchronous)
    {
        Corrupt(bundle);
        // Setup's own download is in this count, so skipping that many requests leaves those
        // caused by the load.
        var before = served.RequestsFor(v1.FileName(bundle)).Length;

        var handle = Load(address, synchronous);

        Assert.True(handle.Status == OperationStatus.Succeed, handle.Error);
        Assert.Equal(text, handle.GetAssetObject<TextData>()!.Text);
        // Exactly one new request: none would mean the damage went unnoticed, two or more that the
        // load kept fetching.
        Assert.Single(served.RequestsFor(v1.FileName(bundle)).Skip(before));
        Assert.Equal(v1.Stored[bundle], File.ReadAllBytes(CachedPath(bundle)));
        Assert.Contains(h.Log.Messages(EngineLogLevel.Warning), w => w.Contains("failed its check and is fetched again: bundle CRC mismatch"));
        // A recovered bundle may be reported as a warning only, since the caller got the asset.
        Assert.Empty(h.Log.Messages(EngineLogLevel.Error));
        Assert.Equal(0, package.CreateDownloader(4, 1).TotalDownloadCount);
    }

    /// <summary>Ways a bundle stays bad when fetched again, each with the error the load ends with.</summary>
    public static TheoryData<string, Action<DamagedCacheTests>, string, bool> StillBad()
    {
        var data = new TheoryData<string, Action<DamagedCacheTests>, string, bool>();
        // The two ways fail at different checks. In the first, Corrupt damages the cached file and
        // also supplies the server's answer, so the new copy is refused by its SHA-256. In the
        // second, the stored file is right and matches its SHA-256, but the content CRC in the
        // manifest can be met by no copy.
        var rows = new (string How, Action<DamagedCacheTests> Spoil, string Error)[]
        {
            ("the server sends the damaged bytes too", t => t.served.Fault(t.v1.FileName(Docs), new ContentFault { Body = t.Corrupt(Docs) }), "does not match the manifest's SHA-256"),
            ("the manifest's content CRC is wrong", t => t.ActivateWrongCrc(Docs), "bundle CRC mismatch: expected "),
        };
        // Each way is added once for the synchronous and once for the asynchronous load, which
        // gives four rows.
        foreach (var (how, spoil, error) in rows)
        {
            data.Add(how, spoil, error, true);
            data.Add(how, spoil, error, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(StillBad))]
    public void A_bundle_still_bad_when_fetched_again_fails_the_load_and_leaves_nothing_unverified_in_the_cache(
        string how, Action<DamagedCacheTests> spoil, string expected, bool synchronous)
    {
        spoil(this);

        var handle = Load(Notes, synchronous);

        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.StartsWith($"bundle {Docs} ({v1.FileName(Docs)}) could not be loaded: ", handle.Error);
        Assert.True(handle.Error!.Contains(expected, StringComparison.Ordinal), $"{how}: {handle.Error}");
        h.AssertExpectedFailure(handle);
        AssertNotCached(Docs);
        // Only the bad bundle is lost; the other one loads from the same package afterwards.
        Assert.Equal("title", Load(Title, synchronous).GetAssetObject<TextData>()!.Text);
    }

    [Fact]
    public void A_bundle_that_fails_its_check_is_counted_missing_by_the_next_start()
    {
        ActivateWrongCrc(Docs);
        // The failed load is what removes the file. Before it the bundle counted as cached, as
        // ActivateWrongCrc asserts.
        Assert.Equal(OperationStatus.Failed, package.LoadAssetSync<TextData>(Notes).Status);

        h.Restart();
        package = h.StartHost(served.RootUrl);

        // Version 2 was saved when it was activated, so the restarted package comes up with it and
        // must find the bundle missing without another load.
        Assert.Equal("2", package.ActiveVersion);
        AssertNotCached(Docs);
    }

    /// <summary>
    /// Each function turns the true bytes into a file of another length: half, nothing at all, or
    /// 100 bytes too many.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> WrongSizes => new()
    {
        { "truncated", bytes => bytes[..(bytes.Length / 2)] },
        { "emptied", _ => [] },
        { "grown", bytes => [.. bytes, .. new byte[100]] },
    };

    [Theory]
    [MemberData(nameof(WrongSizes))]
    public void A_download_replaces_a_cached_bundle_of_the_wrong_size_with_the_verified_file(string how, Func<byte[], byte[]> damage)
    {
        var file = v1.FileName(Docs);
        File.WriteAllBytes(CachedPath(Docs), damage(v1.Stored[Docs]));
        var before = served.RequestsFor(file).Length;

        var downloader = package.CreateDownloader(4, 1);
        // No load has run yet, so the wrong size alone must be enough for the file to be listed.
        Assert.Equal([file], downloader.FileNames);
        downloader.BeginDownload();
        h.Succeeds(downloader);

        Assert.Single(served.RequestsFor(file).Skip(before));
        Assert.True(v1.Stored[Docs].AsSpan().SequenceEqual(File.ReadAllBytes(CachedPath(Docs))), $"{how}: the cached file was not replaced");
        Assert.Equal(0, package.CreateDownloader(4, 1).TotalDownloadCount);
        Assert.Equal(NotesText, package.LoadAssetSync<TextData>(Notes).GetAssetObject<TextData>()!.Text);
    }

    /// <summary>Version 2: the same stored files (so the same names, already cached), its manifest giving a wrong content CRC for one bundle.</summary>
    private void ActivateWrongCrc(string bundle)
    {
        var (manifest, _) = PackageFixture.Build("DefaultPackage", "2", Bundles);
        // Flipping the lowest bit makes the CRC differ from the true one whatever its value. It
        // happens before Encode, so the manifest is still signed correctly and gets accepted.
        manifest.Bundles.Single(b => b.BundleName == bundle).ContentCRC ^= 1;
        served.Fixture.WriteServerFile(ContentNames.ManifestFile("DefaultPackage", "2"), ManifestCodec.Encode(manifest, ContentHarness.Key));
        served.Fixture.SetCurrentVersionText("2");
        h.Succeeds(package.UpdateManifest("2"));
        // Nothing may be missing at this point; otherwise a later failure could come from an
        // absent file instead of the wrong CRC.
        Assert.Equal(0, package.CreateDownloader(4, 1).TotalDownloadCount);
    }
}
