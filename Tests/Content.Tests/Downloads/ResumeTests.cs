/*
 * Runs real downloads against a loopback server to check what becomes of a part file once the
 * package system has gone away in mid-transfer. Each test first leaves a part of exactly 1,048,576
 * bytes through DownloadUntilKilled, then sets how the server answers, then downloads again and
 * compares the Range headers, the part file and the loaded bytes. The harness keeps its folders
 * across the restart, so the second run finds the first run's files. The stalling fault also
 * outlives the restart, so a test must replace or heal it before it downloads again.
 */
using Kiv.Content.Tests.Packages;

namespace Kiv.Content.Tests.Downloads;

/// <summary>A download cut off by the process going away, and the next run taking it up again.</summary>
public sealed class ResumeTests : IAsyncLifetime
{
    private const string Big = "Assets/AssetPackage/MainWorld/Media/big.bytes";
    private const int CutAt = 1 << 20;

    private readonly ContentHarness h = new();
    /// <summary>
    /// 3 MiB, three times CutAt, so the cut falls well inside the bundle and a remainder is left to
    /// fetch.
    /// </summary>
    private readonly byte[] content = new byte[3 << 20];
    private ServedPackage served = null!;
    private BundleEntry entry = null!;

    public async Task InitializeAsync()
    {
        // The fixed seed gives the same bytes on every run, and random bytes hardly compress, so
        // the bundle stays larger than CutAt.
        new Random(7).NextBytes(content);
        served = await ServedPackage.StartAsync(Path.Combine(h.Root, "server"));
        var v1 = served.Fixture.Publish("1", new FixtureBundle("mainworld_media", [(Big, AssetKind.Text, content)]));
        entry = v1.Entry("mainworld_media");
    }

    public async Task DisposeAsync()
    {
        // The server goes first because it serves from a folder under h.Root, which h.Dispose
        // deletes.
        await served.DisposeAsync();
        h.Dispose();
    }

    /// <summary>
    /// Readable only after InitializeAsync has set entry, since the part is named after the
    /// published bundle file.
    /// </summary>
    private string PartPath => Path.Combine(h.CachedBundles(), entry.FileName + ".part");

    /// <summary>Starts the download, and kills the process once the first megabyte is on disk while the server stalls.</summary>
    private void DownloadUntilKilled()
    {
        // The 60-second pause holds the transfer at CutAt bytes, so the count can be compared
        // exactly instead of racing the rest of the file.
        served.Fault(entry.FileName, new ContentFault { PauseAfterBytes = CutAt, Pause = TimeSpan.FromSeconds(60) });
        var package = h.StartHost(served.RootUrl);
        h.Succeeds(package.UpdateManifest(h.Succeeds(package.RequestVersion()).PackageVersion!));
        var downloader = package.CreateDownloader(10, 2);
        downloader.BeginDownload();
        h.TickUntil(() => downloader.CurrentDownloadBytes >= CutAt, "the first megabyte did not arrive");

        Assert.Equal(CutAt, downloader.CurrentDownloadBytes);
        h.Restart();
        // Checked after the restart: the part survives at full length, and the bundle is not yet
        // listed under its final name.
        Assert.Equal(CutAt, new FileInfo(PartPath).Length);
        Assert.DoesNotContain(entry.FileName, h.CachedBundleFiles());
    }

    private ContentDownloader DownloadAgain()
    {
        var package = h.StartHost(served.RootUrl);
        // No manifest is requested in this run: version 1 is already active from what the first
        // run stored.
        Assert.Equal("1", package.ActiveVersion);
        var downloader = package.CreateDownloader(10, 2);
        // The total is the whole file, not the bytes still missing, so progress can end at
        // entry.FileSize after a resume too.
        Assert.Equal((1, entry.FileSize), (downloader.TotalDownloadCount, downloader.TotalDownloadBytes));
        downloader.BeginDownload();
        return h.Succeeds(downloader);
    }

    public static TheoryData<bool> RangeSupport => new() { true, false };

    [Theory]
    [MemberData(nameof(RangeSupport))]
    public void The_next_run_resumes_with_a_range_or_starts_over_when_the_server_ignores_it(bool serverHonoursRanges)
    {
        DownloadUntilKilled();
        // A null fault means a normal answer, which also lifts the stall left by the first run.
        served.Fault(entry.FileName, serverHonoursRanges ? null : new ContentFault { IgnoreRange = true });
        // The log still holds the first run's request, so its length is noted here and skipped
        // below.
        var before = served.RequestsFor(entry.FileName).Length;

        var downloader = DownloadAgain();

        var retry = served.RequestsFor(entry.FileName).Skip(before).ToArray();
        // One request, "bytes=1048576-", in both cases: a server that ignores the range sends the
        // whole file in that same answer, and no second request follows.
        Assert.Equal([$"bytes={CutAt}-"], retry.Select(r => r.Range));
        Assert.Equal(entry.FileSize, downloader.CurrentDownloadBytes);
        Assert.False(File.Exists(PartPath));
        Assert.Equal(content, ContentPackages.LoadAssetSync<TextData>(Big).GetAssetObject<TextData>()!.Bytes);
    }

    [Fact]
    public void A_part_answered_with_another_range_is_dropped_and_the_attempt_after_it_starts_from_the_first_byte()
    {
        DownloadUntilKilled();
        // The fault stays set for the second attempt too, but that one asks for no range, so an
        // answer from byte 0 suits it.
        served.Fault(entry.FileName, new ContentFault { RangeFrom = 0 });
        var before = served.RequestsFor(entry.FileName).Length;

        var downloader = DownloadAgain();

        Assert.Equal([$"bytes={CutAt}-", null], served.RequestsFor(entry.FileName).Skip(before).Select(r => r.Range));
        Assert.Equal(entry.FileSize, downloader.CurrentDownloadBytes);
        Assert.Contains(h.Log.Messages(Kiv.Engine.EngineLogLevel.Warning), w => w.EndsWith($"to a request for bytes {CutAt}-; the part was dropped", StringComparison.Ordinal));
        Assert.Equal(content, ContentPackages.LoadAssetSync<TextData>(Big).GetAssetObject<TextData>()!.Bytes);
    }

    [Fact]
    public void A_last_attempt_answered_with_another_range_fails_with_what_happened_and_promises_no_restart()
    {
        DownloadUntilKilled();
        served.Fault(entry.FileName, new ContentFault { RangeFrom = 0 });
        var package = h.StartHost(served.RootUrl);
        // With no retries left, the mismatch ends the operation, and the error must not speak of a
        // further attempt.
        var downloader = package.CreateDownloader(10, retries: 0);
        downloader.BeginDownload();

        var error = h.Fails(downloader);

        Assert.Equal(
            $"{entry.FileName}: {served.RootUrl}/{entry.FileName} answered bytes 0-{entry.FileSize - 1}/{entry.FileSize} to a request for bytes {CutAt}-; the part was dropped",
            error);
        Assert.False(File.Exists(PartPath));
        Assert.DoesNotContain(entry.FileName, h.CachedBundleFiles());
        // The failed file is still offered by a new downloader, so a later run can fetch it.
        Assert.Equal([entry.FileName], package.CreateDownloader(10, 2).FileNames);
    }

    [Fact]
    public void A_part_that_went_bad_on_disk_is_caught_by_the_hash_and_fetched_again_from_the_start()
    {
        DownloadUntilKilled();
        using (var part = new FileStream(PartPath, FileMode.Open, FileAccess.Write))
        {
            // Overwrites one byte inside the first megabyte without changing the length, so the
            // resume still starts at CutAt and only the hash can reveal the damage.
            part.Position = 1000;
            part.WriteByte(0x42);
        }

        served.Heal(entry.FileName);
        var before = served.RequestsFor(entry.FileName).Length;

        DownloadAgain();

        Assert.Equal([$"bytes={CutAt}-", null], served.RequestsFor(entry.FileName).Skip(before).Select(r => r.Range));
        Assert.Contains(h.Log.Messages(Kiv.Engine.EngineLogLevel.Warning), w => w.Contains("does not match the manifest's SHA-256"));
        Assert.Equal(content, ContentPackages.LoadAssetSync<TextData>(Big).GetAssetObject<TextData>()!.Bytes);
    }
}
