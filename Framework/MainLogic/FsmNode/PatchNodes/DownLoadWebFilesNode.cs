/*
 * Entering the node starts one coroutine that asks the content system for a downloader, runs it
 * and switches to LoadHotUpdateDllNode. With nothing to fetch it switches at once. While files
 * arrive, the downloader's callbacks drive the loading window, which PatchPrepareNode must have
 * found earlier. On failure the node stays current, shows the failure tip and sends an event, so
 * going on depends on a listener.
 */
using System.Collections;
using System.Globalization;
using Kiv.Content;
using KivFrameWork.Manager;
using KivFrameWork.Singleton;
using KivFrameWork.StateMachine;

/// <summary>Downloads the files the new manifest needs and the device lacks, showing sizes and progress, then moves on to the code.</summary>
public sealed class DownLoadWebFilesNode : IStateNode
{
    internal const string FailedTips = "下载资源失败，请重试";

    private KivStateMachine machine = null!;

    public void OnCreate(KivStateMachine machine) => this.machine = machine;

    public void OnEnter() => KivSingleton.StartCoroutine(DownLoadWebFiles());

    public void OnUpdate()
    {
    }

    public void OnExit()
    {
    }

    private IEnumerator DownLoadWebFiles()
    {
        var downloader = ContentPackages.CreateDownloader(10, 2, PatchManager.Instance.downloadTimeoutSeconds);
        // The window is not touched on this path, and the early exit keeps the coroutine from
        // starting an empty download after the state change.
        if (downloader.TotalDownloadCount == 0)
        {
            DEBUG.Log("无需更新资源");
            machine.ChangeStateNode<LoadHotUpdateDllNode>();
            yield break;
        }

        // The first file that failed for good names the failure message.
        string? failedFile = null;
        downloader.OnDownloadError = (fileName, error) =>
        {
            // Only the first report is kept: if A fails and then B, the event names A. It stays
            // null when the download fails without a file error being reported.
            failedFile ??= fileName;
            OnDownloadError(fileName, error);
        };
        // The callbacks are attached before BeginDownload so that its first events already find
        // them.
        downloader.OnDownloadOver = OnDownloadOver;
        downloader.OnDownloadProgress = OnDownloadProgress;
        downloader.OnStartDownloadFile = OnDownloadStart;
        downloader.BeginDownload();
        yield return downloader;

        if (downloader.Status != OperationStatus.Succeed)
        {
            DEBUG.Error("下载资源失败，" + downloader.Error);
            PatchManager.Instance.loadingWindow!.SetTips(FailedTips);
            PatchEvent.WebFileDownloadFailed.SendEventMessage(failedFile, downloader.Error);
            yield break;
        }

        DEBUG.Log("下载资源成功");
        machine.ChangeStateNode<LoadHotUpdateDllNode>();
    }

    private void OnDownloadStart(string fileName, long sizeBytes)
    {
        var window = PatchManager.Instance.loadingWindow!;
        window.SetTips("开始下载资源.....");
        window.ShowSlider(0);
        window.ShowPercent(0);
    }

    private void OnDownloadProgress(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes)
    {
        var current = Megabytes(currentDownloadBytes);
        var total = Megabytes(totalDownloadBytes);
        var window = PatchManager.Instance.loadingWindow!;
        window.SetTips("正在下载资源.....[" + current + "MB/" + total + "MB]");
        // A zero total gives 0 instead of 0/0, which would be NaN. The division is done in double,
        // so 26214400 of 104857600 bytes gives 0.25.
        window.UpdateProgress(totalDownloadBytes == 0 ? 0f : (float)((double)currentDownloadBytes / totalDownloadBytes));
    }

    private void OnDownloadOver(bool isSucceed)
    {
    }

    private void OnDownloadError(string fileName, string error)
    {
    }

    /// <summary>
    /// 1572864 bytes become "1.5"; the invariant culture keeps the decimal point whatever the
    /// device's language.
    /// </summary>
    private static string Megabytes(long bytes) => ((float)bytes * (1f / 1048576f)).ToString("f1", CultureInfo.InvariantCulture);
}
