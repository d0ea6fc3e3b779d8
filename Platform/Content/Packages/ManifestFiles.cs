namespace Kiv.Content;

/// <summary>Reading manifests a package may trust: from the cache and from the built-in files, each verified against the trusted key.</summary>
internal static class ManifestFiles
{
    /// <summary>Signature and fields first, then that it is the manifest of this package and version (a signed file of another would pass the codec).</summary>
    public static PackageManifest Verify(ReadOnlySpan<byte> file, ContentPackagesState system, string packageName, string version)
    {
        var manifest = ManifestCodec.Decode(file, system.RequireTrustedKey());
        if (!string.Equals(manifest.PackageName, packageName, StringComparison.Ordinal) || !string.Equals(manifest.PackageVersion, version, StringComparison.Ordinal))
        {
            throw new ContentFormatException(
                $"manifest is of {manifest.PackageName} {manifest.PackageVersion}, not of {packageName} {version}");
        }

        return manifest;
    }

    /// <summary>The cached manifest of a version when it is there and verifies; null otherwise, with the reason when there was a file.</summary>
    public static PackageManifest? TryCached(PackageRuntime run, ContentPackagesState system, string version, out string? rejected)
    {
        rejected = null;
        var file = run.Cache.ReadManifest(version);
        if (file is null) return null;
        try
        {
            return Verify(file, system, run.PackageName, version);
        }
        catch (ContentFormatException e)
        {
            rejected = e.Message;
            return null;
        }
    }

    /// <summary>The built-in version text; null when the app ships none for this package.</summary>
    public static string? BuiltinVersion(PackageRuntime run)
    {
        var path = run.BuiltinPath(ContentNames.VersionFile(run.PackageName));
        return File.Exists(path) ? VersionText.Parse(File.ReadAllBytes(path)) : null;
    }

    public static PackageManifest ReadBuiltin(PackageRuntime run, ContentPackagesState system, string version)
    {
        var path = run.BuiltinPath(ContentNames.ManifestFile(run.PackageName, version));
        if (!File.Exists(path)) throw new FileNotFoundException($"the built-in manifest '{path}' is missing");
        try
        {
            return Verify(File.ReadAllBytes(path), system, run.PackageName, version);
        }
        catch (ContentFormatException e)
        {
            throw new ContentFormatException($"the built-in manifest of {run.PackageName} {version} is refused: {e.Message}", e);
        }
    }
}
