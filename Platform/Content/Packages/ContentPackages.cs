using System.Security.Cryptography;
using Kiv.Engine;

namespace Kiv.Content;

/// <summary>
/// The package system of the current world: packages by name, the default package, settings, and the content stage
/// that steps queued operations within <see cref="OperationSliceMilliseconds"/> each frame.
/// </summary>
public static class ContentPackages
{
    internal static ContentPackagesState Current
    {
        get
        {
            var slot = SlotOf(World.Current);
            return slot.Instance ??= new ContentPackagesState(slot.World);
        }
    }

    /// <summary>Makes the current world's package system and its content stage; calling it again changes nothing.</summary>
    public static void Initialize() => _ = Current;

    /// <summary>Milliseconds of each frame that queued operations may take; operations queued in a frame still get one step.</summary>
    public static int OperationSliceMilliseconds
    {
        get => Current.Scheduler.SliceMilliseconds;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Current.Scheduler.SliceMilliseconds = value;
        }
    }

    /// <summary>Whether web-mode downloads are kept across runs; when off they last only as long as this run.</summary>
    public static bool WebFileCacheEnabled
    {
        get => Current.WebFileCacheEnabled;
        set => Current.WebFileCacheEnabled = value;
    }

    /// <summary>
    /// The public key manifests must be signed with. When null, the public key the package build placed among the
    /// built-in files is used; without either, manifests cannot be trusted and their updates fail.
    /// </summary>
    public static ECDsa? TrustedManifestKey
    {
        get => Current.TrustedManifestKey;
        set => Current.TrustedManifestKey = value;
    }

    /// <summary>Folder whose relative paths are the asset addresses (the raw content), for editor simulation.</summary>
    public static string? RawContentRoot
    {
        get => Current.RawContentRoot;
        set => Current.RawContentRoot = value;
    }

    /// <summary>Folder inside <see cref="RawContentRoot"/> that holds the package's assets ("Assets/AssetPackage").</summary>
    public static string SimulatedAssetFolder
    {
        get => Current.SimulatedAssetFolder;
        set => Current.SimulatedAssetFolder = value;
    }

    public static ContentPackage? DefaultPackage => Current.DefaultPackage;

    public static ContentPackage? TryGetPackage(string packageName) => Current.TryGetPackage(packageName);

    /// <summary>A new, uninitialized package; a second package of one name is refused.</summary>
    public static ContentPackage CreatePackage(string packageName) => Current.CreatePackage(packageName);

    /// <summary>The package the static loads and the static downloader use.</summary>
    public static void SetDefaultPackage(ContentPackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        if (!ReferenceEquals(Current.TryGetPackage(package.PackageName), package)) throw new ArgumentException("the package belongs to another package system", nameof(package));
        Current.DefaultPackage = package;
    }

    /// <summary>
    /// How the audio layer (or a game) teaches the packages to decode a kind; replaces any decoder of that kind. The bytes
    /// it is given belong to the loaded bundle, whose memory is reused once it unloads: the object copies what it keeps.
    /// </summary>
    public static void RegisterDecoder(AssetKind kind, Func<string, ReadOnlyMemory<byte>, EngineObject> decoder) => Current.Decoders.Register(kind, decoder);

    /// <summary>
    /// Lists the raw content of <paramref name="packageName"/> for editor simulation and returns the path of that list, to be
    /// given to <see cref="SimulatedSetup"/>. Only in the editor.
    /// </summary>
    public static string SimulateBuild(string packageName) => SimulatedBuild.Run(Current, packageName);

    public static AssetHandle LoadAssetSync<T>(string address)
        where T : EngineObject => RequireDefault().LoadAssetSync<T>(address);

    public static AssetHandle LoadAssetAsync<T>(string address, uint priority = 0)
        where T : EngineObject => RequireDefault().LoadAssetAsync<T>(address, priority);

    public static ContentDownloader CreateDownloader(int maxConcurrent, int retries, int timeoutSeconds = 60) =>
        RequireDefault().CreateDownloader(maxConcurrent, retries, timeoutSeconds);

    /// <summary>Shuts the current world's package system down (downloads cancelled, bundles unloaded); the next use makes a new one.</summary>
    internal static void ResetForTests()
    {
        var slot = SlotOf(World.Current);
        slot.Instance?.Dispose();
        slot.Instance = null;
    }

    private static ContentPackage RequireDefault() =>
        Current.DefaultPackage ?? throw new InvalidOperationException("no default package is set (ContentPackages.SetDefaultPackage)");

    private static SystemSlot SlotOf(World world) => world.GetOrAddExtension(static w => new SystemSlot(w));

    /// <summary>Holds the world's system so a reset can replace it behind the one content stage the world keeps.</summary>
    private sealed class SystemSlot
    {
        public SystemSlot(World world)
        {
            World = world;
            world.AddStage(FrameStage.Content, () => Instance?.Tick());
        }

        public World World { get; }

        public ContentPackagesState? Instance { get; set; }
    }
}
