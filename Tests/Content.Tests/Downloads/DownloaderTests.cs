/*
 * Drives the downloader against a local server that holds six bundles, none of them cached at the
 * start. StartUpdated brings a package to version 1 without fetching its files; a test then
 * creates a downloader with a limit of parallel transfers and a number of retries, attaches
 * callbacks, begins it and ticks until it ends. Faults set on the server hold, break or pause
 * single files, so the tests can count transfers, compare the addresses tried and see which files
 * or parts remain on disk.
 */
using System.Text;
using Kiv.Content.Tests.Packages;

namespace Kiv.Content.Tests.Downloads;

public sealed class DownloaderTests : IAsyncLifetime
{
    private readonly ContentHarness h = new();
    private ServedPackage served = null!;
    private PublishedVersion v1 = null!;

    public async Task InitializeAsync()
    {
        served = await ServedPackage.StartAsync(Path.Combine(h.Root, "server"));
        // The bundles have different letters and lengths, from 100,000 characters of 'a' to
        // 105,000 of 'f', so no two share their content or size. Part 2, for example, is 102,000
        // times 'c', which the last test relies on.
        var bundles = Enumerable.Range(0, 6)
            .Select(i => FixtureBundle.Texts($"world_part{i}", ($"Assets/AssetPackage/World/Part{i}/data.txt", new string((char)('a' + i), 100_000 + i * 1000))))
            .ToArray();
        v1 = served.Fixture.Publish("1", bundles);
    }

    public async Task DisposeAsync()
    {
        await served.DisposeAsync();
        h.Dispose();
    }

    /// <summary>
    /// Requires the server to be running with version 1 published. Making the package the default
    /// one is what lets the tests use the static calls of ContentPackages.
    /// </summary>
    private ContentPackage StartUpdated(IRemoteFileLocator? locator = null)
    {
        var package = ContentPackages.CreatePackage("DefaultPackage");
        ContentPackages.SetDefaultPackage(package);
        h.Succeeds(package.Initialize(new HostSetup { RemoteLocator = locator ?? new RootLocator(served.RootUrl) }));
        h.Succeeds(package.UpdateManifest("1"));
        return package;
    }

    [Fact]
    public void Callbacks_come_on_the_main_thread_in_the_content_stage_with_a_final_progress_report_after_the_last_file()
    {
        StartUpdated();
        var downloader = ContentPackages.CreateDownloader(3, 2);
        var events = new List<string>();
        // Collects the threads of all callbacks; a set with the main thread as its single member
        // proves that none came from a transfer's thread.
        var threads = new HashSet<int>();
        var outsideTick = 0;
        void Note(string e)
        {
            events.Add(e);
            threads.Add(Environment.CurrentManagedThreadId);
            if (!h.World.IsTicking) outsideTick++;
        }

        // The callbacks are attached before BeginDownload, so not even the first start event can
        // be missed.
        downloader.OnDownloadError = (file, error) => Note("error " + file);
        downloader.OnDownloadOver = ok => Note("over " + ok);
        downloader.OnDownloadProgress = (totalCount, count, totalBytes, bytes) => Note($"progress {count}/{totalCount} {bytes}/{totalBytes}");
        downloader.OnStartDownloadFile = (file, size) => Note($"start {file} {size}");
        downloader.BeginDownload();
        h.Succeeds(downloader);

        Assert.Equal([h.World.MainThread], threads);
        Assert.Equal(0, outsideTick);
        Assert.Equal(6, events.Count(e => e.StartsWith("start ")));
        Assert.Contains($"start {v1.FileName("world_part2")} {v1.Entry("world_part2").FileSize}", events);
        // The last two events are fixed: a progress report with full counts and bytes, then the
        // end. A caller's progress bar thus reaches its total before it learns of the success.
        Assert.Equal($"progress 6/6 {downloader.TotalDownloadBytes}/{downloader.TotalDownloadBytes}", events[^2]);
        Assert.Equal("over True", events[^1]);
        Assert.DoesNotContain(events, e => e.StartsWith("error "));
        Assert.Equal((6, downloader.TotalDownloadBytes), (downloader.CurrentDownloadCount, downloader.CurrentDownloadBytes));
        Assert.Equal(v1.Manifest.Bundles.Select(b => b.FileName).Order(), h.CachedBundleFiles());
    }

    /// <summary>
    /// Both limits are below the six files, so there are always more files waiting than may run.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void No_more_than_the_asked_number_of_files_are_in_flight(int maxConcurrent)
    {
        StartUpdated();
        using var gate = new ManualResetEventSlim(false);
        var arrived = 0;
        foreach (var bundle in v1.Manifest.Bundles)
        {
            // Each request is counted on arrival and then held at the gate, so a transfer cannot
            // finish and make room for the next. With a limit of 3, a fourth arrival would
            // therefore be a breach. The wait is capped at 20 seconds so that a failed assertion
            // does not leave the server's handlers blocked for good.
            served.Fault(bundle.FileName, _ =>
            {
                Interlocked.Increment(ref arrived);
                gate.Wait(TimeSpan.FromSeconds(20));
                return null;
            });
        }

        // No retries, since a repeated request would be counted as one more arrival.
        var downloader = ContentPackages.CreateDownloader(maxConcurrent, 0);
        downloader.BeginDownload();
        h.TickUntil(() => Volatile.Read(ref arrived) >= maxConcurrent, "the first transfers did not reach the server");

        // An extra transfer would start beside the others: look for one a while longer. On a busy machine this can only miss a fault, never fail.
        var extra = Eventually.Holds(() => Volatile.Read(ref arrived) > maxConcurrent, () => h.Tick(), TimeSpan.FromMilliseconds(300));

        Assert.False(extra, $"{Volatile.Read(ref arrived)} transfers in flight");
        gate.Set();
        h.Succeeds(downloader);
        // All six files were asked for exactly once, so the limit delayed the others without
        // dropping or repeating any.
        Assert.Equal(6, Volatile.Read(ref arrived));
    }

    [Fact]
    public void Retries_alternate_the_main_and_the_fallback_address()
    {
        // The broken address leads to the same server under a path where nothing is published, so
        // the failed attempt is answered with 404 and still appears among the recorded requests.
        var broken = served.RootUrl.Replace("/v1.0", "/v0.9", StringComparison.Ordinal);
        StartUpdated(new RootLocator(broken, served.RootUrl));
        var first = v1.FileName("world_part0");

        // A single retry is enough: the first attempt goes to the main address, the second to the
        // fallback.
        var downloader = ContentPackages.CreateDownloader(1, 1);
        downloader.BeginDownload();
        h.Succeeds(downloader);

        Assert.Equal(["/CDN/PC/DefaultPackage/v0.9/" + first, "/CDN/PC/DefaultPackage/v1.0/" + first], served.RequestsFor(first).Select(r => r.Path));
        Assert.Contains(h.Log.Messages(Kiv.Engine.EngineLogLevel.Warning), w => w.StartsWith($"download of {first} failed, trying again: ") && w.Contains("404"));
    }

    [Fact]
    public void Without_retries_the_first_failure_ends_the_download_and_names_the_file()
    {
        StartUpdated();
        var victim = v1.FileName("world_part3");
        served.Fault(victim, ContentFault.Status(500));
        var errors = new List<string>();
        // Stays null if the callback never comes, and Assert.False rejects null as well as true,
        // so the check below also proves that the end was reported.
        bool? over = null;

        var downloader = ContentPackages.CreateDownloader(1, 0);
        downloader.OnDownloadError = (file, error) => errors.Add(file + " | " + error);
        downloader.OnDownloadOver = ok => over = ok;
        downloader.BeginDownload();
        var error = h.Fails(downloader);

        // The operation's error carries the file name in front, while the callback receives file
        // and error as separate arguments.
        Assert.Equal($"{victim}: {served.RootUrl}/{victim} answered HTTP 500 (Internal Server Error)", error);
        Assert.Equal([$"{victim} | {served.RootUrl}/{victim} answered HTTP 500 (Internal Server Error)"], errors);
        Assert.False(over);
        Assert.Single(served.RequestsFor(victim));
        // One transfer at a time, stopped at the failure: the files after it were never asked for.
        Assert.Empty(served.RequestsFor(v1.FileName("world_part5")));
        Assert.DoesNotContain(h.CachedBundleFiles(), f => f.StartsWith(victim, StringComparison.Ordinal));
    }

    [Fact]
    public void Cancelling_stops_the_transfers_and_leaves_the_part_for_later()
    {
        StartUpdated();
        // Every file is longer than 100,000 bytes, so a pause after 50,000 always falls inside the
        // transfer, and 30 seconds keep it there while the test cancels.
        foreach (var bundle in v1.Manifest.Bundles) served.Fault(bundle.FileName, new ContentFault { PauseAfterBytes = 50_000, Pause = TimeSpan.FromSeconds(30) });
        bool? over = null;
        var downloader = ContentPackages.CreateDownloader(2, 2);
        downloader.OnDownloadOver = ok => over = ok;
        downloader.BeginDownload();
        // Two transfers that each stop at 50,000 bytes add up to 100,000. Waiting for that sum
        // makes the sizes of the parts predictable.
        h.TickUntil(() => downloader.CurrentDownloadBytes >= 100_000, "the first halves did not arrive");

        downloader.CancelDownload();
        Assert.Equal("the download was cancelled", h.Fails(downloader));
        Assert.False(over);
        var parts = h.CachedBundleFiles();
        // Only the two running transfers left something behind; the four waiting files were not
        // begun.
        Assert.Equal(2, parts.Length);
        Assert.All(parts, p => Assert.EndsWith(".bundle.part", p));
        Assert.All(parts, p => Assert.Equal(50_000, new FileInfo(Path.Combine(h.CachedBundles(), p)).Length));
    }

    [Fact]
    public void Nothing_to_download_ends_at_once_when_begun()
    {
        StartUpdated();
        var full = ContentPackages.CreateDownloader(10, 2);
        full.BeginDownload();
        h.Succeeds(full);

        var none = ContentPackages.CreateDownloader(10, 2);
        Assert.Equal((0, 0L), (none.TotalDownloadCount, none.TotalDownloadBytes));
        bool? over = null;
        none.OnDownloadOver = ok => over = ok;
        none.BeginDownload();
        // One tick must be enough to finish, as there is no transfer to wait for, and the end is
        // still reported through the callback.
        h.Tick();
        Assert.Equal(OperationStatus.Succeed, none.Status);
        Assert.True(over);
        // The text is plain ASCII, one byte per character in UTF-8, so the loaded asset must have
        // 102,000 bytes.
        Assert.Equal(Encoding.UTF8.GetBytes(new string('c', 102_000)).Length, ContentPackages.LoadAssetSync<TextData>("Assets/AssetPackage/World/Part2/data.txt").GetAssetObject<TextData>()!.Bytes.Length);
    }
}
