namespace Kiv.Content;

/// <summary>What a package build produced.</summary>
public sealed class BuildResult
{
    public required PackageManifest Manifest { get; init; }

    public string Version => Manifest.PackageVersion;

    public required string ManifestFileName { get; init; }

    /// <summary>The server folders written, one per platform.</summary>
    public required IReadOnlyList<string> ServerFolders { get; init; }

    /// <summary>"{BuiltinOutput}/BuiltinPackages", or null when no built-in copy was asked for.</summary>
    public string? BuiltinFolder { get; init; }

    /// <summary>The key the manifest was signed with, and the public half the app must trust.</summary>
    public required string SigningKeyPath { get; init; }

    public required string PublicKeyPem { get; init; }
}
