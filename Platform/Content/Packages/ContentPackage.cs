using Kiv.Engine;

namespace Kiv.Content;

/// <summary>
/// One named content package: initialized once in a play mode, then asked for its version, its manifest, downloads and loads.
/// Every operation it hands out runs in the content stage of the frame loop.
/// </summary>
public sealed class ContentPackage
{
    private InitializeOperation? initialization;
    private PackageRuntime? runtime;

    internal ContentPackage(ContentPackagesState system, string packageName)
    {
        Owner = system;
        PackageName = packageName;
    }

    public string PackageName { get; }

    /// <summary>None before the first initialization; Processing from its start (queued included) until it ends.</summary>
    public OperationStatus InitializeStatus =>
        initialization is null ? OperationStatus.None : initialization.IsDone ? initialization.Status : OperationStatus.Processing;

    /// <summary>The mode of the latest initialization; null before the first.</summary>
    public PackagePlayMode? PlayMode => runtime?.Mode;

    /// <summary>The content version loads are served from; null until a manifest is active.</summary>
    public string? ActiveVersion => runtime?.Source?.Version;

    internal ContentPackagesState Owner { get; }

    internal ContainerCache Containers { get; } = new();

    internal FileFetchQueue Fetches { get; } = new();

    /// <summary>Starts the initialization. Refused while one runs or after one succeeded; a failed package starts afresh.</summary>
    public InitializeOperation Initialize(PackageSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        if (Owner.IsDisposed) throw new ObjectDisposedException(nameof(ContentPackage), "the package system was shut down");
        switch (InitializeStatus)
        {
            case OperationStatus.Processing: throw new InvalidOperationException($"package {PackageName} is being initialized already");
            case OperationStatus.Succeed: throw new InvalidOperationException($"package {PackageName} is initialized already");
        }

        var settings = Owner.World.Settings;
        if (setup.PlayMode == PackagePlayMode.EditorSimulation && !settings.IsEditor)
        {
            throw new InvalidOperationException("editor simulation runs only in the editor (AppSettings.IsEditor is false)");
        }

        if (setup.PlayMode == PackagePlayMode.Web && settings.Platform != RuntimePlatform.WebGL)
        {
            throw new InvalidOperationException($"web play mode runs only on the WebGL platform, not on {settings.Platform}");
        }

        Forget();
        runtime = new PackageRuntime(Owner, PackageName, setup);
        initialization = new InitializeOperation(this, runtime, setup);
        Owner.Enqueue(initialization);
        return initialization;
    }

    /// <summary>Asks the server which content version is current; with <paramref name="appendTimeTicks"/> past any cache in between.</summary>
    public VersionRequest RequestVersion(bool appendTimeTicks = false, int timeoutSeconds = 60) =>
        Queue(new VersionRequest(this, appendTimeTicks, Seconds(timeoutSeconds)));

    /// <summary>Makes the manifest of <paramref name="version"/> the one loads and downloads use, fetching and caching it when needed.</summary>
    public ManifestUpdate UpdateManifest(string version, bool saveVersion = true, int timeoutSeconds = 60) =>
        Queue(new ManifestUpdate(this, version, saveVersion, Seconds(timeoutSeconds)));

    public AssetHandle LoadAssetSync<T>(string address)
        where T : EngineObject => RunNow(new AssetHandle(this, address, static o => o is T, synchronous: true));

    public AssetHandle LoadAssetSync(string address) => LoadAssetSync<EngineObject>(address);

    public AssetHandle LoadAssetAsync<T>(string address, uint priority = 0)
        where T : EngineObject => Queue(new AssetHandle(this, address, static o => o is T, synchronous: false) { Priority = priority });

    public AssetHandle LoadAssetAsync(string address, uint priority = 0) => LoadAssetAsync<EngineObject>(address, priority);

    public AllAssetsHandle LoadAllAssetsAsync<T>(string address, uint priority = 0)
        where T : EngineObject => Queue(new AllAssetsHandle(this, address, static o => o is T, synchronous: false) { Priority = priority });

    public AllAssetsHandle LoadAllAssetsSync<T>(string address)
        where T : EngineObject => RunNow(new AllAssetsHandle(this, address, static o => o is T, synchronous: true));

    /// <summary>Whether the active manifest (or the simulated content) has an asset at the address.</summary>
    public bool ContainsAsset(string address) => runtime?.Source?.TryFind(address, out _) == true;

    /// <summary>Frees every loaded bundle that no unreleased handle holds, destroying the assets decoded from it.</summary>
    public void UnloadUnusedAssets() => Containers.UnloadUnused();

    /// <summary>
    /// A downloader for the active manifest's files the device lacks (neither built in nor cached at their size).
    /// It starts with <see cref="ContentDownloader.BeginDownload"/>. A file is tried <paramref name="retries"/> more times after
    /// its first failure; <paramref name="timeoutSeconds"/> is the longest wait for the server to answer or to send more of it.
    /// </summary>
    public ContentDownloader CreateDownloader(int maxConcurrent, int retries, int timeoutSeconds = 60)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxConcurrent, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(retries);
        var run = RequireInitialized();
        var downloader = new ContentDownloader(this, DownloadList.Build(run), maxConcurrent, retries, Seconds(timeoutSeconds));
        // Nothing left to fetch, or all of it fetched: the point where the active version is in place and the cache can shrink.
        CachePrune.After(this, downloader);
        return downloader;
    }

    internal PackageRuntime RequireRuntime() => runtime ?? throw new InvalidOperationException($"package {PackageName} is not initialized");

    internal PackageRuntime RequireInitialized()
    {
        if (InitializeStatus != OperationStatus.Succeed) throw new InvalidOperationException($"package {PackageName} is not initialized");
        return runtime!;
    }

    internal AssetSource RequireSource() =>
        RequireInitialized().Source ?? throw new InvalidOperationException($"package {PackageName} has no manifest yet: update the manifest first");

    /// <summary>Switches loads and downloads to a verified manifest.</summary>
    internal void Activate(PackageRuntime run, AssetSource source) => run.Source = source;

    /// <summary>Everything a fetch needs from the package, gathered on the main thread (the remote service is the game's code).</summary>
    internal FetchTarget PrepareFetch(BundleEntry entry)
    {
        var run = RequireRuntime();
        var (main, fallback) = run.RemoteUrls(entry.FileName);
        return new FetchTarget(entry, main, fallback, run.Cache, Owner.Http);
    }

    /// <summary>Fetches a bundle into the cache off the main thread, one fetch per file at a time however many ask. Any thread.</summary>
    internal Task FetchBundle(FetchTarget target, int attempts, TimeSpan timeout, Action<long> onBytes, Action<string>? onRetry, CancellationToken cancel)
    {
        var lifetime = Owner.Lifetime;
        var entry = target.Entry;
        // A caller on the main thread gets the fetch moved off it; a pool thread (the downloader's workers) runs it in place.
        return Owner.Track(Thread.CurrentThread.IsThreadPoolThread ? Fetch() : Task.Run(Fetch));

        Task Fetch() => Fetches.Run(entry.FileName, async () =>
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(lifetime, cancel);
            if (target.Cache.HasBundle(entry))
            {
                onBytes(entry.FileSize);
                return;
            }

            await BundleFetcher.FetchWithRetriesAsync(target, attempts, timeout, onBytes, onRetry, linked.Token).ConfigureAwait(false);
        });
    }

    internal void ShutDown()
    {
        Containers.UnloadAll();
        runtime = null;
    }

    private static TimeSpan Seconds(int seconds) => TimeSpan.FromSeconds(seconds > 0 ? seconds : 60);

    /// <summary>A failed package is started afresh: nothing of its earlier attempt stays loaded.</summary>
    private void Forget()
    {
        Containers.UnloadAll();
        runtime = null;
        initialization = null;
    }

    private T Queue<T>(T operation)
        where T : ContentOperation
    {
        Owner.Enqueue(operation);
        return operation;
    }

    private static T RunNow<T>(T operation)
        where T : ContentOperation
    {
        operation.WaitForCompletion();
        return operation;
    }
}
