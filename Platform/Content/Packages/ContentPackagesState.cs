using System.Net;
using System.Security.Cryptography;
using Kiv.Engine;

namespace Kiv.Content;

/// <summary>The content layer's state in one world: packages, the operation queue, decoders, settings and the network client.</summary>
internal sealed class ContentPackagesState : IDisposable
{
    private readonly Dictionary<string, ContentPackage> packages = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource lifetime = new();
    private readonly List<Task> background = new();
    private HttpClient? http;
    private string? sessionCacheRoot;
    private ECDsa? builtinKey;
    private bool builtinKeyLooked;

    public ContentPackagesState(World world, OperationScheduler? scheduler = null)
    {
        World = world;
        Scheduler = scheduler ?? new OperationScheduler();
        AudioAssetDecoders.RegisterInto(Decoders);
    }

    public World World { get; }

    public OperationScheduler Scheduler { get; }

    public AssetDecoders Decoders { get; } = new();

    public ContentPackage? DefaultPackage { get; set; }

    public bool WebFileCacheEnabled { get; set; } = true;

    public ECDsa? TrustedManifestKey { get; set; }

    public string? RawContentRoot { get; set; }

    public string SimulatedAssetFolder { get; set; } = "Assets/AssetPackage";

    public bool IsDisposed { get; private set; }

    /// <summary>Cancelled when the system goes away: every fetch stops, leaving its part file for a later resume.</summary>
    public CancellationToken Lifetime => lifetime.Token;

    public HttpClient Http => http ??= CreateClient();

    public ContentPackage? TryGetPackage(string name) => packages.GetValueOrDefault(name);

    public ContentPackage CreatePackage(string name)
    {
        if (!ContentNames.IsSafeName(name)) throw new ArgumentException($"'{name}' is not a valid package name", nameof(name));
        if (packages.ContainsKey(name)) throw new InvalidOperationException($"package {name} already exists");
        var package = new ContentPackage(this, name);
        packages.Add(name, package);
        return package;
    }

    public void Enqueue(ContentOperation operation) => Scheduler.Enqueue(operation);

    public void Tick() => Scheduler.Tick();

    /// <summary>The key manifests must be signed with: the app's setting, else the public key the package build put among the built-in files.</summary>
    public ECDsa RequireTrustedKey()
    {
        if (TrustedManifestKey is not null) return TrustedManifestKey;
        if (!builtinKeyLooked)
        {
            builtinKeyLooked = true;
            var path = Path.Combine(World.Settings.BuiltinDataPath, ContentNames.BuiltinRootFolder, SigningKeys.PublicKeyFileName);
            if (File.Exists(path)) builtinKey = SigningKeys.LoadPublicKeyFile(path);
        }

        return builtinKey ?? throw new InvalidOperationException(
            $"no trusted manifest key: set ContentPackages.TrustedManifestKey or ship {ContentNames.BuiltinRootFolder}/{SigningKeys.PublicKeyFileName} among the built-in files");
    }

    /// <summary>Where web-mode downloads go while the web file cache is off: a folder of this run only, removed with the system.</summary>
    public string SessionCacheRoot(string packageName)
    {
        sessionCacheRoot ??= Path.Combine(Path.GetTempPath(), "kiv-web-session-" + Guid.NewGuid().ToString("N"));
        return Path.Combine(sessionCacheRoot, packageName);
    }

    /// <summary>Runs network or disk work off the main thread; the system waits for it when it goes away.</summary>
    public Task<T> RunBackground<T>(Func<CancellationToken, Task<T>> work) => Track(Task.Run(() => work(lifetime.Token)));

    /// <summary>Work already running that the system must wait for when it goes away.</summary>
    public T Track<T>(T task)
        where T : Task
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(ContentPackagesState));
        lock (background)
        {
            background.RemoveAll(static t => t.IsCompleted);
            background.Add(task);
        }

        return task;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        lifetime.Cancel();
        Task[] running;
        lock (background) running = background.ToArray();
        // Like a killed process, except that files get closed: parts stay for the next run to resume.
        try { Task.WaitAll(running, TimeSpan.FromSeconds(10)); }
        catch (AggregateException) { }

        Scheduler.AbortAll("the package system was shut down");
        foreach (var package in packages.Values) package.ShutDown();
        packages.Clear();
        DefaultPackage = null;
        http?.Dispose();
        lifetime.Dispose();
        if (sessionCacheRoot is not null)
        {
            try { Directory.Delete(sessionCacheRoot, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            // A redirect could lead off https or off loopback, past the address check.
            AllowAutoRedirect = false,
            MaxConnectionsPerServer = 64,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        // Each request has its own deadline; the client-wide one would cut long downloads short.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
