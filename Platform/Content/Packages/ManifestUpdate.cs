namespace Kiv.Content;

/// <summary>
/// Makes one version's manifest the active one: the cached copy when it verifies, else fetched and verified, then cached
/// (and the version saved when asked). Any refusal changes nothing, on disk or in memory.
/// </summary>
public sealed class ManifestUpdate : ContentOperation
{
    /// <summary>A manifest of tens of thousands of bundles is a few megabytes; far beyond that is no manifest.</summary>
    private const int MaxBytes = 64 << 20;

    private readonly ContentPackage package;
    private readonly bool saveVersion;
    private readonly TimeSpan timeout;
    private PackageRuntime? run;
    private PackageManifest? ready;
    private Task<byte[]>? fetch;

    internal ManifestUpdate(ContentPackage package, string version, bool saveVersion, TimeSpan timeout)
    {
        this.package = package;
        Version = version;
        this.saveVersion = saveVersion;
        this.timeout = timeout;
    }

    public string Version { get; }

    protected override void OnBegin()
    {
        run = package.RequireInitialized();
        if (!ContentNames.IsSafeName(Version)) throw new ContentFormatException($"version '{Version}' is not a safe name");
        switch (run.Mode)
        {
            case PackagePlayMode.EditorSimulation:
                return;
            case PackagePlayMode.Offline:
                ready = ManifestFiles.ReadBuiltin(run, package.Owner, Version);
                return;
        }

        ready = ManifestFiles.TryCached(run, package.Owner, Version, out _);
        if (ready is not null) return;
        var (main, fallback) = run.RemoteUrls(ContentNames.ManifestFile(package.PackageName, Version));
        var http = package.Owner.Http;
        fetch = package.Owner.RunBackground(cancel => RemoteFile.GetAsync(http, main, fallback, MaxBytes, timeout, cancel));
    }

    protected override void OnStep()
    {
        if (run!.Mode == PackagePlayMode.EditorSimulation)
        {
            Succeed();
            return;
        }

        if (fetch is not null)
        {
            if (!fetch.IsCompleted) return;
            if (!fetch.IsCompletedSuccessfully)
            {
                Fail($"manifest {package.PackageName} {Version} could not be fetched: {FetchError.Of(fetch)}", FetchError.ExceptionOf(fetch));
                return;
            }

            try
            {
                ready = ManifestFiles.Verify(fetch.Result, package.Owner, package.PackageName, Version);
            }
            catch (ContentFormatException e)
            {
                Fail($"manifest {package.PackageName} {Version} is refused: {e.Message}", e);
                return;
            }

            run.Cache.SaveManifest(Version, fetch.Result);
        }

        if (saveVersion && run.Mode != PackagePlayMode.Offline) run.Cache.SaveVersion(Version);
        package.Activate(run, new ManifestSource(package, ready!));
        Succeed();
    }
}
