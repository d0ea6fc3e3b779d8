using Kiv.Engine;

namespace Kiv.Content;

/// <summary>
/// Lets go of what other versions left in a package's cache, once the active version is wholly in place: its manifest
/// verified and saved, its version saved, every bundle it names built in or cached. Until then nothing is removed, so a
/// failed or cut-off update leaves the version before it whole.
/// </summary>
internal sealed class CachePrune : ContentOperation
{
    private const int NamesShown = 5;

    private readonly ContentPackage package;

    private CachePrune(ContentPackage package) => this.package = package;

    /// <summary>
    /// Queues a prune for when <paramref name="downloader"/> has the active version in place: at once when it finds nothing to
    /// fetch, else when it succeeds. It runs in the content stage after that, apart from the download and after what the
    /// downloader's user logged of it.
    /// </summary>
    public static void After(ContentPackage package, ContentDownloader downloader)
    {
        if (downloader.TotalDownloadCount == 0)
        {
            Queue(package);
            return;
        }

        downloader.Completed += done =>
        {
            if (done.Status == OperationStatus.Succeed) Queue(package);
        };
    }

    protected override void OnStep()
    {
        // A package initialized again since this was queued is checked as it is now.
        if (package.InitializeStatus == OperationStatus.Succeed) PruneIfComplete(package.RequireRuntime());
        Succeed();
    }

    private static void Queue(ContentPackage package)
    {
        if (!package.Owner.IsDisposed) package.Owner.Enqueue(new CachePrune(package));
    }

    private void PruneIfComplete(PackageRuntime run)
    {
        var manifest = run.Manifest;
        if (manifest is null || !run.UsesRemote) return;
        var version = manifest.PackageVersion;
        if (run.Cache.ReadSavedVersion() != version) return;
        if (ManifestFiles.TryCached(run, package.Owner, version, out _) is null) return;
        if (DownloadList.Build(run).Count > 0) return;

        Report(CachePruner.Prune(run.Cache, manifest, package.Fetches.IsFetching));
    }

    private static void Report(PruneResult result)
    {
        if (result.RemovedFiles > 0) EngineLog.Info($"清理旧版本资源：删除 {result.RemovedFiles} 个文件，释放 {result.FreedBytes} 字节");
        if (result.LeftAlone.Count > 0) EngineLog.Info($"清理旧版本资源：保留 {result.LeftAlone.Count} 个无法识别的文件：{Names(result.LeftAlone)}");
        if (result.NotRemoved.Count > 0) EngineLog.Warning($"清理旧版本资源：{result.NotRemoved.Count} 个文件未能删除：{Names(result.NotRemoved)}");
    }

    // Names come from the file system and may hold anything: escaped, and only the first few, so the line stays one line.
    private static string Names(List<string> names)
    {
        var shown = string.Join(", ", names.Take(NamesShown).Select(static n => string.Concat(n.Select(static c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()))));
        return names.Count > NamesShown ? shown + ", …" : shown;
    }
}
