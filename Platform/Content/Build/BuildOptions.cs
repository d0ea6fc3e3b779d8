using Kiv.Engine;

namespace Kiv.Content;

/// <summary>What <see cref="PackageBuilder.Build"/> reads, what it writes and how it signs.</summary>
public sealed class BuildOptions
{
    /// <summary>The folder whose relative paths are the asset addresses (e.g. "Game", so addresses read "Assets/AssetPackage/...").</summary>
    public required string ContentRoot { get; init; }

    /// <summary>The raw content inside <see cref="ContentRoot"/>, '/'-separated; each folder directly in it is a world.</summary>
    public string AssetFolder { get; init; } = "Assets/AssetPackage";

    public string PackageName { get; init; } = "DefaultPackage";

    /// <summary>The content version; null derives one from the content, so the same input gives the same version.</summary>
    public string? Version { get; init; }

    /// <summary>The server's content root: the build writes "CDN/{platform}/{package}/{channel}/" under it. Null writes no server copy.</summary>
    public string? OutputRoot { get; init; }

    public static IReadOnlyList<RuntimePlatform> AllPlatforms { get; } =
        [RuntimePlatform.PC, RuntimePlatform.Android, RuntimePlatform.IPhone, RuntimePlatform.WebGL];

    public IReadOnlyList<RuntimePlatform> Platforms { get; init; } = AllPlatforms;

    /// <summary>The app channel folder between the package and the files.</summary>
    public string Channel { get; init; } = "v1.0";

    /// <summary>A PEM private key; null uses (and on first use creates) the development key outside the source tree.</summary>
    public string? SigningKeyPath { get; init; }

    /// <summary>Bundle names whose stored files are scrambled; a name that no bundle has is an error.</summary>
    public IReadOnlyCollection<string> ScrambledBundles { get; init; } = [];

    public byte ScrambleKey { get; init; } = BundleScramble.DefaultKey;

    /// <summary>The app's built-in data folder: gets "BuiltinPackages/" with the package copy, the built-in file list and the public key. Null writes none.</summary>
    public string? BuiltinOutput { get; init; }

    /// <summary>Bundle names copied into the built-in copy; null copies every bundle.</summary>
    public IReadOnlyCollection<string>? BuiltinBundles { get; init; }

    public Action<BuildProgress>? Progress { get; init; }
}
