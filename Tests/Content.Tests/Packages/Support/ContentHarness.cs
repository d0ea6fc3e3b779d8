using System.Security.Cryptography;
using Kiv.Engine;

namespace Kiv.Content.Tests.Packages;

/// <summary>
/// The shared world harness with the package system, its data folders in a temp directory and the test signing key trusted.
/// Ticks with a fixed delta; waits for network and disk work by wall-clock time, not frames.
/// </summary>
internal sealed class ContentHarness : IDisposable
{
    public const float Delta = 1f / 60f;

    /// <summary>The key the fixtures sign with; a second key stands for "anybody else".</summary>
    public static readonly ECDsa Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public static readonly ECDsa OtherKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    private WorldHarness world;

    public ContentHarness(bool isEditor = false, RuntimePlatform platform = RuntimePlatform.PC)
    {
        Root = Directory.CreateTempSubdirectory("kiv-content-").FullName;
        PersistentDataPath = Path.Combine(Root, "persistent");
        BuiltinDataPath = Path.Combine(Root, "builtin");
        IsEditor = isEditor;
        Platform = platform;
        world = StartWorld();
    }

    public string Root { get; }

    public string PersistentDataPath { get; }

    public string BuiltinDataPath { get; }

    public bool IsEditor { get; }

    public RuntimePlatform Platform { get; }

    public CaptureLogSink Log => world.Log;

    public World World => world.World;

    /// <summary>"{persistent}/Content/{package}/Bundles".</summary>
    public string CachedBundles(string package = "DefaultPackage") => Path.Combine(PersistentDataPath, "Content", package, "Bundles");

    public string[] CachedBundleFiles(string package = "DefaultPackage") =>
        Directory.Exists(CachedBundles(package)) ? Directory.GetFiles(CachedBundles(package)).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray() : [];

    public void Tick(int frames = 1) => world.Tick(frames);

    /// <summary>Ticks until the operation is done; fails the test when it is not by the wall-clock deadline.</summary>
    public T Run<T>(T operation)
        where T : IPendingOperation
    {
        Eventually.Until(() => operation.IsDone, () => $"{operation.GetType().Name} did not finish", () => world.Tick());
        return operation;
    }

    /// <summary>Ticks until the condition holds; fails the test with <paramref name="what"/> when it does not by the deadline.</summary>
    public void TickUntil(Func<bool> done, string what) => Eventually.Until(done, () => what, () => world.Tick());

    public T Succeeds<T>(T operation)
        where T : ContentOperation
    {
        Run(operation);
        Assert.True(operation.Status == OperationStatus.Succeed, $"{operation.GetType().Name} failed: {operation.Error}");
        return operation;
    }

    public string Fails<T>(T operation)
        where T : ContentOperation
    {
        Run(operation);
        Assert.Equal(OperationStatus.Failed, operation.Status);
        return operation.Error!;
    }

    /// <summary>
    /// A failure the world caused: the operation kept the exception that ended it, stack included, its error is one line,
    /// and no stack reached the log (the error is the line its holder reports).
    /// </summary>
    public void AssertExpectedFailure(ContentOperation operation)
    {
        Assert.Equal(OperationStatus.Failed, operation.Status);
        var exception = Assert.IsAssignableFrom<Exception>(operation.Exception);
        Assert.NotNull(exception.StackTrace);
        Assert.DoesNotContain('\n', operation.Error!);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("   at ", StringComparison.Ordinal));
    }

    /// <summary>A bug: the operation kept the exception that ended it, and the log holds it with its stack under the operation's error.</summary>
    public void AssertFailureLoggedItsStack(ContentOperation operation)
    {
        Assert.Equal(OperationStatus.Failed, operation.Status);
        var exception = Assert.IsAssignableFrom<Exception>(operation.Exception);
        Assert.NotNull(exception.StackTrace);
        var line = Assert.Single(Log.Messages(EngineLogLevel.Error), m => m.StartsWith(operation.Error + ": ", StringComparison.Ordinal));
        Assert.Contains(exception.GetType().FullName!, line);
        Assert.Contains(exception.StackTrace, line);
    }

    /// <summary>Like a killed and restarted process: the package system goes away (transfers cut, parts left) and a new world starts.</summary>
    public void Restart()
    {
        World.MakeCurrent();
        ContentPackages.ResetForTests();
        world = StartWorld();
    }

    /// <summary>A "DefaultPackage" made the default and initialized in host mode against the given server folder.</summary>
    public ContentPackage StartHost(string rootUrl, IBuiltinFileQuery? query = null, IBundleDecryptor? decryptor = null) =>
        StartHost(new RootLocator(rootUrl), query, decryptor);

    public ContentPackage StartHost(IRemoteFileLocator locator, IBuiltinFileQuery? query = null, IBundleDecryptor? decryptor = null)
    {
        var package = ContentPackages.CreatePackage("DefaultPackage");
        ContentPackages.SetDefaultPackage(package);
        Succeeds(package.Initialize(new HostSetup
        {
            RemoteLocator = locator,
            BuiltinQuery = query,
            Decryptor = decryptor ?? new XorFileDecryptor(),
        }));
        return package;
    }

    public void Dispose()
    {
        World.MakeCurrent();
        ContentPackages.ResetForTests();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    private WorldHarness StartWorld()
    {
        var started = new WorldHarness(Delta);
        var settings = started.World.Settings;
        settings.PersistentDataPath = PersistentDataPath;
        settings.BuiltinDataPath = BuiltinDataPath;
        settings.IsEditor = IsEditor;
        settings.Platform = Platform;
        ContentPackages.Initialize();
        ContentPackages.TrustedManifestKey = Key;
        return started;
    }
}
