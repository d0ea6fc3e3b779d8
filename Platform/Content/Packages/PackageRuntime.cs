namespace Kiv.Content;

/// <summary>What one initialization of a package set up: its mode and services, where its files lie, and what it can load.</summary>
internal sealed class PackageRuntime
{
    private readonly ContentPackagesState system;
    private readonly PackageCache persistentCache;
    private PackageCache? sessionCache;

    public PackageRuntime(ContentPackagesState system, string packageName, PackageSetup setup)
    {
        this.system = system;
        PackageName = packageName;
        Mode = setup.PlayMode;
        switch (setup)
        {
            case OfflineSetup offline:
                Decryptor = offline.Decryptor;
                break;
            case HostSetup host:
                Decryptor = host.Decryptor;
                BuiltinQuery = host.BuiltinQuery;
                RemoteLocator = host.RemoteLocator;
                break;
            case WebSetup web:
                Decryptor = web.Decryptor;
                BuiltinQuery = web.BuiltinQuery;
                RemoteLocator = web.RemoteLocator;
                break;
        }

        BuiltinFolder = Path.Combine(system.World.Settings.BuiltinDataPath, ContentNames.BuiltinRootFolder, packageName);
        persistentCache = new PackageCache(PackageCache.DefaultRoot(system.World.Settings.PersistentDataPath, packageName), packageName);
    }

    public string PackageName { get; }

    public PackagePlayMode Mode { get; }

    public IBundleDecryptor? Decryptor { get; }

    public IBuiltinFileQuery? BuiltinQuery { get; }

    public IRemoteFileLocator? RemoteLocator { get; }

    /// <summary>"{BuiltinDataPath}/BuiltinPackages/{package}": the package files shipped inside the app.</summary>
    public string BuiltinFolder { get; }

    /// <summary>What loads and downloads read; set by the initialization and by each manifest update.</summary>
    public AssetSource? Source { get; set; }

    public PackageManifest? Manifest => (Source as ManifestSource)?.Manifest;

    /// <summary>The device copy; in web mode with the web file cache off, a folder that lasts only for this run.</summary>
    public PackageCache Cache =>
        Mode == PackagePlayMode.Web && !system.WebFileCacheEnabled
            ? sessionCache ??= new PackageCache(system.SessionCacheRoot(PackageName), PackageName)
            : persistentCache;

    public bool UsesRemote => Mode is PackagePlayMode.Host or PackagePlayMode.Web;

    public string BuiltinPath(string fileName)
    {
        if (!ContentNames.IsSafeName(fileName)) throw new ContentFormatException($"'{fileName}' is not a safe file name");
        return Path.Combine(BuiltinFolder, fileName);
    }

    /// <summary>Offline every file is built in; otherwise the built-in query decides, asked with the manifest's CRC text.</summary>
    public bool IsBuiltin(BundleEntry entry) =>
        Mode == PackagePlayMode.Offline || (UsesRemote && BuiltinQuery?.Query(PackageName, entry.FileName, entry.FileCRC) == true);

    /// <summary>Built-in files first, then the cache, then the server.</summary>
    public BundlePlace Locate(BundleEntry entry)
    {
        if (IsBuiltin(entry)) return new BundlePlace(BundlePlaceKind.Builtin, BuiltinPath(entry.FileName));
        var cache = Cache;
        if (cache.HasBundle(entry)) return new BundlePlace(BundlePlaceKind.Cached, cache.BundlePath(entry.FileName));
        return new BundlePlace(BundlePlaceKind.Remote, cache.BundlePath(entry.FileName));
    }

    /// <summary>Main and fallback address of a package file; refused up front when no remote service was given.</summary>
    public (string Main, string Fallback) RemoteUrls(string fileName)
    {
        if (!UsesRemote) throw new InvalidOperationException($"package {PackageName} in {Mode} mode fetches nothing from a server");
        if (RemoteLocator is null) throw new InvalidOperationException($"package {PackageName} has no remote service to fetch '{fileName}' with");
        return (RemoteLocator.GetRemoteMainURL(fileName), RemoteLocator.GetRemoteFallbackURL(fileName));
    }
}

internal enum BundlePlaceKind
{
    Builtin,
    Cached,
    Remote,
}

/// <summary>Where a bundle's stored file is, or (remote) where it will be once fetched.</summary>
internal readonly record struct BundlePlace(BundlePlaceKind Kind, string Path);
