namespace Kiv.Content;

/// <summary>
/// The package files shipped inside the app: "BuiltinPackages/{package}/" with version, manifest and the chosen bundles,
/// and beside the package folders the built-in file list and the public key the app trusts.
/// </summary>
internal static class BuiltinCopy
{
    public static string Write(string builtinOutput, PackageManifest manifest, IEnumerable<BuiltBundle> bundles, byte[] manifestFile, string publicKeyPem)
    {
        var root = Path.Combine(builtinOutput, ContentNames.BuiltinRootFolder);
        var folder = Path.Combine(root, manifest.PackageName);
        var chosen = bundles.ToList();
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [ContentNames.ManifestFile(manifest.PackageName, manifest.PackageVersion)] = manifestFile,
        };
        foreach (var b in chosen) files[b.Entry.FileName] = b.Stored;

        foreach (var (name, bytes) in files) OutputFiles.Write(Path.Combine(folder, name), bytes);
        OutputFiles.Write(Path.Combine(folder, ContentNames.VersionFile(manifest.PackageName)), VersionText.Encode(manifest.PackageVersion));
        files[ContentNames.VersionFile(manifest.PackageName)] = [];

        // The app ships only the current copy: files of earlier builds would be dead weight.
        foreach (var stale in Directory.EnumerateFiles(folder).Where(f => !files.ContainsKey(Path.GetFileName(f))))
        {
            File.Delete(stale);
        }

        WriteList(Path.Combine(root, ContentNames.BuiltinFileList), manifest.PackageName, chosen);
        OutputFiles.Write(Path.Combine(root, SigningKeys.PublicKeyFileName), System.Text.Encoding.UTF8.GetBytes(publicKeyPem));
        return root;
    }

    /// <summary>Replaces this package's records and keeps those of other packages built into the same folder.</summary>
    private static void WriteList(string path, string packageName, List<BuiltBundle> chosen)
    {
        var records = new List<BuiltinFileRecord>();
        if (File.Exists(path))
        {
            try { records = BuiltinFileList.Decode(File.ReadAllBytes(path)); }
            catch (ContentFormatException) { }
        }

        records.RemoveAll(r => r.PackageName == packageName);
        records.AddRange(chosen
            .OrderBy(b => b.Entry.FileName, StringComparer.Ordinal)
            .Select(b => new BuiltinFileRecord { PackageName = packageName, FileName = b.Entry.FileName, FileCRC32 = b.Entry.FileCRC }));
        records.Sort((a, b) => (string.CompareOrdinal(a.PackageName, b.PackageName), string.CompareOrdinal(a.FileName, b.FileName)) switch
        {
            (0, var byFile) => byFile,
            var (byPackage, _) => byPackage,
        });
        OutputFiles.Write(path, BuiltinFileList.Encode(records));
    }
}
