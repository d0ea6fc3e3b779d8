/*
 * Checks a manifest field by field and throws ContentFormatException at the first broken rule.
 * ManifestCodec runs it both before signing and after verifying, so builder and reader accept the
 * same manifests. Bundles are checked before assets, whose indexes point into the bundle list. The
 * manifest itself is not changed.
 */
namespace Kiv.Content;

/// <summary>What every manifest must satisfy before any of its names reaches a path, a URL or an address.</summary>
internal static class ManifestRules
{
    public static void Check(PackageManifest m)
    {
        // Comes first so that another format is reported as such and not as a fault in some field.
        if (m.FormatVersion != PackageManifest.CurrentFormat) Fail($"manifest format {m.FormatVersion} is not supported");
        if (!ContentNames.IsSafeName(m.PackageName)) Fail($"manifest package name '{Shown(m.PackageName)}' is not a safe name");
        if (!ContentNames.IsSafeName(m.PackageVersion)) Fail($"manifest package version '{Shown(m.PackageVersion)}' is not a safe name");
        // JSON can set a list to null despite the property's initializer. Fail does not return,
        // which the compiler cannot tell, hence the ! on both lists below.
        if (m.Bundles is null || m.Assets is null) Fail("manifest lacks its bundle or asset list");

        var fileNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        // Unlike file names, bundle names are compared by case: "Codes" and "codes" may both
        // appear if their file names differ.
        var bundleNames = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < m.Bundles!.Count; i++)
        {
            // A JSON list may contain null elements, so each one is tested before its fields are
            // read.
            var b = m.Bundles[i] ?? throw new ContentFormatException($"manifest bundle {i} is missing");
            if (!ContentNames.IsSafeName(b.BundleName)) Fail($"manifest bundle {i}: name '{Shown(b.BundleName)}' is not a safe name");
            if (!ContentNames.IsSafeName(b.FileName)) Fail($"manifest bundle {i}: file name '{Shown(b.FileName)}' is not a safe name");
            if (!bundleNames.Add(b.BundleName)) Fail($"manifest names bundle '{b.BundleName}' twice");
            // Case-insensitive: two names differing only in case would share one file on some file systems.
            if (!fileNames.Add(b.FileName)) Fail($"manifest names file '{b.FileName}' twice");
            // Zero passes; only negative sizes are refused.
            if (b.FileSize < 0) Fail($"manifest bundle '{b.BundleName}': negative file size");
            if (!ContentChecksums.IsCrcText(b.FileCRC)) Fail($"manifest bundle '{b.BundleName}': file CRC '{Shown(b.FileCRC)}' is not 8 lower-case hex digits");
            if (!ContentChecksums.IsHashText(b.FileHash)) Fail($"manifest bundle '{b.BundleName}': file hash is not 64 lower-case hex digits");
        }

        var addresses = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < m.Assets!.Count; i++)
        {
            var a = m.Assets[i] ?? throw new ContentFormatException($"manifest asset {i} is missing");
            if (!ContentNames.IsSafeAddress(a.Address)) Fail($"manifest asset {i}: address '{Shown(a.Address)}' is not a safe relative path");
            if (!addresses.Add(a.Address)) Fail($"manifest names address '{a.Address}' twice");
            // The deserializer can accept a number that no AssetKind member has, such as 5.
            if (!Enum.IsDefined(a.Kind)) Fail($"manifest asset '{a.Address}': unknown kind {(int)a.Kind}");
            // The cast folds two tests into one: -1 becomes 4294967295 and fails like any index
            // that is too large. Without bundles, every asset fails.
            if ((uint)a.BundleIndex >= (uint)m.Bundles.Count) Fail($"manifest asset '{a.Address}': bundle index {a.BundleIndex} is out of range");
        }
    }

    private static void Fail(string message) => throw new ContentFormatException(message);

    // Names may carry control characters: show them escaped so an error line stays one line.
    private static string Shown(string? s) =>
        s is null ? "(none)" : string.Concat(s.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
