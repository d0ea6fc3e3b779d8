/*
 * Runs a whole package build: options in, bundles, signed manifest and version file out. Build
 * checks names, lets PackagePlanner group the files, has BundleMaker produce every bundle in
 * memory, fills and versions the manifest, then signs it. Output folders are written only after
 * that, so a rejected asset or name stops the build with them unchanged. Server folders come
 * first, the built-in copy last, and both receive the same manifest bytes.
 */
using System.Security.Cryptography;
using System.Text.Json;

namespace Kiv.Content;

/// <summary>
/// Raw content folder to a signed package: bundles, manifest and version file per platform on the server side,
/// and optionally the app's built-in copy. The same input gives the same bytes.
/// </summary>
public static class PackageBuilder
{
    public static BuildResult Build(BuildOptions options)
    {
        CheckNames(options);
        var plan = PackagePlanner.Plan(options.ContentRoot, options.AssetFolder);
        var bundleNames = plan.Bundles.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
        // Planned names are lower case and compared exactly, so 'Hub_UI' is refused where 'hub_ui'
        // exists. Stopping here keeps a misspelt name from quietly yielding a bundle that is not
        // scrambled or not shipped.
        CheckKnown("--scramble", options.ScrambledBundles, bundleNames);
        if (options.BuiltinBundles is not null) CheckKnown("built-in", options.BuiltinBundles, bundleNames);

        var scrambled = options.ScrambledBundles.ToHashSet(StringComparer.Ordinal);
        var built = new List<BuiltBundle>(plan.Bundles.Count);
        foreach (var bundle in plan.Bundles)
        {
            built.Add(BundleMaker.Make(bundle, scrambled.Contains(bundle.Name), options.ScrambleKey));
            options.Progress?.Invoke(new BuildProgress("bundles", built.Count, plan.Bundles.Count, bundle.Name));
        }

        var manifest = new PackageManifest { PackageName = options.PackageName, PackageVersion = string.Empty };
        manifest.Bundles.AddRange(built.Select(b => b.Entry));
        // BundleIndex is a position in manifest.Bundles, which was filled in plan order: assets of
        // the third planned bundle get 2. Sorting or filtering the bundles later would point
        // assets at the wrong one; sorting the assets does not.
        for (var i = 0; i < plan.Bundles.Count; i++)
        {
            manifest.Assets.AddRange(plan.Bundles[i].Assets.Select(a => new AssetEntry { Address = a.Address, Kind = a.Kind, BundleIndex = i }));
        }

        manifest.Assets.Sort((a, b) => string.CompareOrdinal(a.Address, b.Address));
        // Derived only when no version was given, and only after both lists are complete and the
        // assets sorted, because the hash covers the serialised manifest while its version is
        // still empty.
        manifest.PackageVersion = options.Version ?? DeriveVersion(manifest);

        var keyPath = Path.GetFullPath(options.SigningKeyPath ?? SigningKeys.DefaultDevelopmentKeyPath);
        using var key = options.SigningKeyPath is null ? SigningKeys.CreateDevelopmentKey(keyPath) : LoadKey(keyPath);
        var publicKeyPem = SigningKeys.ExportPublicKeyPem(key);

        var manifestName = ContentNames.ManifestFile(manifest.PackageName, manifest.PackageVersion);
        // Yields {OutputRoot}/CDN/{platform}/{package}/{channel}, once per platform even if one is
        // listed twice. Without an output root the list is empty and the server loop does nothing.
        var serverFolders = options.OutputRoot is null
            ? []
            : options.Platforms.Distinct().Select(p => Path.GetFullPath(Path.Combine(options.OutputRoot, "CDN", p.ToString(), options.PackageName, options.Channel))).ToList();
        var builtinPackageFolder = options.BuiltinOutput is null ? null : Path.Combine(options.BuiltinOutput, ContentNames.BuiltinRootFolder, options.PackageName);
        // Existing copies are tried in this order, and the first that verifies and matches is
        // reused for every destination, so all folders carry one signature.
        var manifestFile = SignedManifestFile.Make(
            manifest, key, serverFolders.Append(builtinPackageFolder).OfType<string>().Select(f => Path.Combine(f, manifestName)));

        var done = 0;
        foreach (var folder in serverFolders)
        {
            foreach (var b in built) OutputFiles.Write(Path.Combine(folder, b.Entry.FileName), b.Stored);
            OutputFiles.Write(Path.Combine(folder, manifestName), manifestFile);
            // Last: a client that sees the new version must find its manifest and bundles already there.
            OutputFiles.Write(Path.Combine(folder, ContentNames.VersionFile(manifest.PackageName)), VersionText.Encode(manifest.PackageVersion));
            options.Progress?.Invoke(new BuildProgress("platforms", ++done, serverFolders.Count, folder));
        }

        string? builtinFolder = null;
        if (options.BuiltinOutput is not null)
        {
            // A null list ships every bundle, since null != false holds; an empty list ships none.
            // The manifest lists them all either way.
            var chosen = options.BuiltinBundles?.ToHashSet(StringComparer.Ordinal);
            builtinFolder = BuiltinCopy.Write(
                Path.GetFullPath(options.BuiltinOutput), manifest, built.Where(b => chosen?.Contains(b.Entry.BundleName) != false), manifestFile, publicKeyPem);
            options.Progress?.Invoke(new BuildProgress("builtin", 1, 1, builtinFolder));
        }

        return new BuildResult
        {
            Manifest = manifest,
            ManifestFileName = manifestName,
            ServerFolders = serverFolders,
            BuiltinFolder = builtinFolder,
            SigningKeyPath = keyPath,
            PublicKeyPem = publicKeyPem,
        };
    }

    /// <summary>16 hex digits of the SHA-256 of the manifest without its version: changes exactly when the content does.</summary>
    private static string DeriveVersion(PackageManifest unversioned) =>
        ContentChecksums.Sha256Hex(JsonSerializer.SerializeToUtf8Bytes(unversioned, ContentJsonContext.Default.PackageManifest))[..16];

    private static ECDsa LoadKey(string path)
    {
        if (!File.Exists(path)) throw new PackageBuildException($"signing key '{path}' does not exist");
        try { return SigningKeys.LoadPrivateKeyFile(path); }
        catch (ContentFormatException e) { throw new PackageBuildException(e.Message, e); }
    }

    /// <summary>
    /// These values become parts of folder and file names, so they are checked before any output
    /// path is built.
    /// </summary>
    private static void CheckNames(BuildOptions o)
    {
        if (!ContentNames.IsSafeName(o.PackageName)) throw new PackageBuildException($"package name '{o.PackageName}' is not a safe name");
        if (o.Version is not null && !ContentNames.IsSafeName(o.Version)) throw new PackageBuildException($"version '{o.Version}' is not a safe name (letters, digits, '.', '_', '-')");
        if (!ContentNames.IsSafeName(o.Channel)) throw new PackageBuildException($"channel '{o.Channel}' is not a safe name");
    }

    private static void CheckKnown(string what, IEnumerable<string> asked, HashSet<string> known)
    {
        var unknown = asked.Where(n => !known.Contains(n)).ToList();
        if (unknown.Count > 0)
        {
            throw new PackageBuildException(
                $"{what} names unknown bundle(s) {string.Join(", ", unknown)}; the bundles are {string.Join(", ", known.Order(StringComparer.Ordinal))}");
        }
    }
}
