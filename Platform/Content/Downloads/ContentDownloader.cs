using System.Collections.Concurrent;
using Kiv.Engine;

namespace Kiv.Content;

/// <summary>
/// Downloads the files a manifest needs and the device lacks: at most N at once, each retried alternating main and fallback
/// address, resumed from its part file, verified before it enters the cache. The transfers run on background threads;
/// every callback and every figure here belongs to the main thread and changes only in the content stage.
/// </summary>
public sealed class ContentDownloader : ContentOperation
{
    private readonly ContentPackage package;
    private readonly List<BundleEntry> files;
    private readonly int maxConcurrent;
    private readonly int retries;
    private readonly TimeSpan timeout;
    private readonly ConcurrentQueue<Report> reports = new();
    private readonly long[] fileBytes;
    private long bytesOnDisk;
    private CancellationTokenSource? stop;
    private string? firstError;
    private Exception? firstException;
    private Exception? startError;
    private bool cancelled;
    private bool progressChanged;
    private int reportedCount = -1;
    private long reportedBytes = -1;

    internal ContentDownloader(ContentPackage package, List<BundleEntry> files, int maxConcurrent, int retries, TimeSpan timeout)
    {
        this.package = package;
        this.files = files;
        this.maxConcurrent = maxConcurrent;
        this.retries = retries;
        this.timeout = timeout;
        fileBytes = new long[files.Count];
        TotalDownloadCount = files.Count;
        foreach (var file in files) TotalDownloadBytes += file.FileSize;
    }

    private enum ReportKind { Started, Retrying, Finished, Failed, AllDone }

    public int TotalDownloadCount { get; }

    public long TotalDownloadBytes { get; }

    /// <summary>Files downloaded and verified so far.</summary>
    public int CurrentDownloadCount { get; private set; }

    /// <summary>Bytes on disk so far, resumed parts included.</summary>
    public long CurrentDownloadBytes { get; private set; }

    /// <summary>Names of the files to download, in manifest order.</summary>
    public IReadOnlyList<string> FileNames => files.ConvertAll(static f => f.FileName);

    public DownloadErrorCallback? OnDownloadError { get; set; }

    public DownloadOverCallback? OnDownloadOver { get; set; }

    public DownloadProgressCallback? OnDownloadProgress { get; set; }

    public DownloadFileStartCallback? OnStartDownloadFile { get; set; }

    /// <summary>Starts the transfers at once; their callbacks come from the content stages that follow. A second call changes nothing.</summary>
    public void BeginDownload()
    {
        if (Status != OperationStatus.None || stop is not null) return;
        stop = CancellationTokenSource.CreateLinkedTokenSource(package.Owner.Lifetime);
        // The transfers start now (waiting for the next frame would leave the connections idle for it); what they report,
        // and a failure to start them, reaches the callbacks from the content stage.
        try { StartTransfers(); }
        catch (Exception e) { startError = e; }
        package.Owner.Enqueue(this);
    }

    /// <summary>Stops every transfer; the part files stay, so a later downloader resumes them.</summary>
    public void CancelDownload()
    {
        if (IsDone) return;
        cancelled = true;
        if (stop is null) Abort("the download was cancelled");
        else stop.Cancel();
    }

    protected override void OnStep()
    {
        if (startError is not null)
        {
            RaiseOver(false);
            Fail(startError.Message, startError);
            return;
        }

        if (files.Count == 0)
        {
            RaiseOver(true);
            Succeed();
            return;
        }

        DrainReports();
    }

    private void StartTransfers()
    {
        if (files.Count == 0) return;
        package.RequireInitialized();
        var targets = files.ConvertAll(package.PrepareFetch);
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, files.Count));
        var workers = new Task[Math.Min(maxConcurrent, files.Count)];
        for (var i = 0; i < workers.Length; i++) workers[i] = Task.Run(() => Work(queue, targets));
        _ = Task.WhenAll(workers).ContinueWith(
            _ => reports.Enqueue(new Report(ReportKind.AllDone, -1, null, null)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void DrainReports()
    {
        while (reports.TryDequeue(out var report))
        {
            switch (report.Kind)
            {
                case ReportKind.Started:
                    var file = files[report.File];
                    Guard(() => OnStartDownloadFile?.Invoke(file.FileName, file.FileSize));
                    break;
                case ReportKind.Retrying:
                    EngineLog.Warning($"download of {files[report.File].FileName} failed, trying again: {report.Message}");
                    break;
                case ReportKind.Finished:
                    CurrentDownloadCount++;
                    progressChanged = true;
                    break;
                case ReportKind.Failed:
                    var failed = files[report.File].FileName;
                    if (firstError is null)
                    {
                        firstError = $"{failed}: {report.Message}";
                        firstException = report.Exception;
                    }
                    else
                    {
                        // The first failure is the download's error, for its holder to report; a later one is told only here.
                        EngineLog.Error(ContentFailure.Describe($"download of {failed} failed", report.Exception!));
                    }

                    Guard(() => OnDownloadError?.Invoke(failed, report.Message!));
                    break;
                case ReportKind.AllDone:
                    Finish();
                    return;
            }
        }

        ReportProgress(force: false);
    }

    private protected override void OnEnded()
    {
        // A failed or cancelled run stops the others at once; their parts stay for the next run.
        stop?.Cancel();
    }

    private void Finish()
    {
        ReportProgress(force: true);
        var succeeded = firstError is null && !cancelled && CurrentDownloadCount == files.Count;
        RaiseOver(succeeded);
        if (succeeded) Succeed();
        else if (cancelled) Fail("the download was cancelled");
        else Fail(firstError ?? "the download stopped before every file arrived", firstException);
        // Every worker has ended by now: nothing listens to the token any more.
        stop?.Dispose();
    }

    private void ReportProgress(bool force)
    {
        CurrentDownloadBytes = Interlocked.Read(ref bytesOnDisk);
        Progress = TotalDownloadBytes > 0 ? (float)CurrentDownloadBytes / TotalDownloadBytes : (float)CurrentDownloadCount / Math.Max(1, files.Count);
        if (!force && !progressChanged && CurrentDownloadBytes == reportedBytes && CurrentDownloadCount == reportedCount) return;
        progressChanged = false;
        reportedBytes = CurrentDownloadBytes;
        reportedCount = CurrentDownloadCount;
        Guard(() => OnDownloadProgress?.Invoke(TotalDownloadCount, CurrentDownloadCount, TotalDownloadBytes, CurrentDownloadBytes));
    }

    private void RaiseOver(bool succeeded) => Guard(() => OnDownloadOver?.Invoke(succeeded));

    private async Task Work(ConcurrentQueue<int> queue, List<FetchTarget> targets)
    {
        var token = stop!.Token;
        while (!token.IsCancellationRequested && queue.TryDequeue(out var index))
        {
            reports.Enqueue(new Report(ReportKind.Started, index, null, null));
            try
            {
                await package.FetchBundle(
                    targets[index],
                    retries + 1,
                    timeout,
                    bytes => Interlocked.Add(ref bytesOnDisk, bytes - Interlocked.Exchange(ref fileBytes[index], bytes)),
                    why => reports.Enqueue(new Report(ReportKind.Retrying, index, why, null)),
                    token).ConfigureAwait(false);
                reports.Enqueue(new Report(ReportKind.Finished, index, null, null));
            }
            catch (Exception) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                reports.Enqueue(new Report(ReportKind.Failed, index, e.Message, e));
                // One file failing for good ends the download: stop the others instead of fetching what will not be used yet.
                stop.Cancel();
                return;
            }
        }
    }

    private static void Guard(Action callback)
    {
        try { callback(); }
        catch (Exception e) { EngineLog.Exception(e, "download callback failed"); }
    }

    private readonly record struct Report(ReportKind Kind, int File, string? Message, Exception? Exception);
}
