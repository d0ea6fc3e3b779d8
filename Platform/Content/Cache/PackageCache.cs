using System.IO.Enumeration;
using System.Text;

namespace Kiv.Content;

/// <summary>
/// One package's files on the device: "{root}/{package}.version" (the saved version), "Manifests/{package}_{version}.manifest"
/// and "Bundles/{file}". A download grows in "Bundles/{file}.part" and is moved in only once verified, so a file under its
/// final name is always one the manifest vouched for.
/// </summary>
internal sealed class PackageCache
{
    public const string PartSuffix = ".part";

    public PackageCache(string root, string packageName)
    {
        Root = root;
        PackageName = packageName;
        BundleFolder = Path.Combine(root, "Bundles");
        ManifestFolder = Path.Combine(root, "Manifests");
    }

    /// <summary>"{PersistentDataPath}/Content/{package}".</summary>
    public static string DefaultRoot(string persistentDataPath, string packageName) => Path.Combine(persistentDataPath, "Content", packageName);

    public string Root { get; }

    public string PackageName { get; }

    public string BundleFolder { get; }

    public string ManifestFolder { get; }

    public string VersionPath => Path.Combine(Root, ContentNames.VersionFile(PackageName));

    public string ManifestPath(string version) => Path.Combine(ManifestFolder, ContentNames.ManifestFile(PackageName, RequireSafe(version)));

    public string BundlePath(string fileName) => Path.Combine(BundleFolder, RequireSafe(fileName));

    public string PartPath(string fileName) => BundlePath(fileName) + PartSuffix;

    /// <summary>The saved version, or null when none was saved or the file does not hold a safe name.</summary>
    public string? ReadSavedVersion()
    {
        try
        {
            if (!File.Exists(VersionPath)) return null;
            return VersionText.Parse(File.ReadAllText(VersionPath, Encoding.UTF8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentFormatException)
        {
            return null;
        }
    }

    public void SaveVersion(string version) => AtomicFile.Write(VersionPath, VersionText.Encode(version));

    public byte[]? ReadManifest(string version)
    {
        var path = ManifestPath(version);
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void SaveManifest(string version, ReadOnlySpan<byte> file) => AtomicFile.Write(ManifestPath(version), file);

    /// <summary>A cached bundle file whose size is the one the manifest gives; its content was verified when it was moved in.</summary>
    public bool HasBundle(BundleEntry entry)
    {
        var info = new FileInfo(BundlePath(entry.FileName));
        return info.Exists && info.Length == entry.FileSize;
    }

    /// <summary>Drops a cached bundle that failed its check, so no later load or download takes it for a verified one.</summary>
    public void RemoveBundle(BundleEntry entry)
    {
        try { File.Delete(BundlePath(entry.FileName)); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Sizes of every file in the bundle folder (parts included), read in one pass over the folder.</summary>
    public Dictionary<string, long> ScanBundleFolder()
    {
        var sizes = new Dictionary<string, long>(StringComparer.Ordinal);
        if (!Directory.Exists(BundleFolder)) return sizes;
        var files = new FileSystemEnumerable<(string Name, long Length)>(
            BundleFolder,
            static (ref FileSystemEntry e) => (e.FileName.ToString(), e.Length),
            new EnumerationOptions { RecurseSubdirectories = false, IgnoreInaccessible = true, AttributesToSkip = 0 })
        {
            ShouldIncludePredicate = static (ref FileSystemEntry e) => !e.IsDirectory,
        };
        foreach (var (name, length) in files) sizes[name] = length;
        return sizes;
    }

    private static string RequireSafe(string name)
    {
        if (!ContentNames.IsSafeName(name)) throw new ContentFormatException($"'{name}' is not a safe file name");
        return name;
    }
}
