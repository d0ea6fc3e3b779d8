namespace Kiv.Content;

/// <summary>
/// Removes from a package's cache what one complete version does not use: bundles it does not name and their parts, and the
/// manifests of other versions. It touches only names of the forms the package itself writes, and only inside its folders.
/// </summary>
internal static class CachePruner
{
    public static PruneResult Prune(PackageCache cache, PackageManifest active, Func<string, bool> isFetching)
    {
        var result = new PruneResult();
        // Case-insensitive, as the manifest's check is: a name that differs only in case may be the very same file.
        var named = new HashSet<string>(active.Bundles.Select(static b => b.FileName), StringComparer.OrdinalIgnoreCase);
        foreach (var entry in EntriesOf(cache.BundleFolder))
        {
            var name = entry.Name;
            var isPart = name.EndsWith(PackageCache.PartSuffix, StringComparison.Ordinal);
            var bundle = isPart ? name[..^PackageCache.PartSuffix.Length] : name;
            // A named bundle's part stays too: a later download resumes it.
            if (named.Contains(bundle)) continue;
            if (entry is not FileInfo file || !ContentNames.IsBundleFile(bundle))
            {
                result.LeftAlone.Add(name);
                continue;
            }

            // A load of the version before may still be writing it; the next prune takes it.
            if (isFetching(bundle)) continue;
            Remove(cache, cache.BundleFolder, isPart ? cache.PartPath(bundle) : cache.BundlePath(bundle), file, result);
        }

        foreach (var entry in EntriesOf(cache.ManifestFolder))
        {
            var version = VersionOfManifest(cache.PackageName, entry.Name);
            if (entry is not FileInfo file || version is null)
            {
                result.LeftAlone.Add(entry.Name);
                continue;
            }

            if (string.Equals(version, active.PackageVersion, StringComparison.OrdinalIgnoreCase)) continue;
            Remove(cache, cache.ManifestFolder, cache.ManifestPath(version), file, result);
        }

        return result;
    }

    /// <summary>The version in a name of the form "{package}_{version}.manifest" with a safe version; null for any other name.</summary>
    private static string? VersionOfManifest(string packageName, string name)
    {
        const string suffix = ".manifest";
        var head = packageName + "_";
        if (!name.StartsWith(head, StringComparison.Ordinal) || !name.EndsWith(suffix, StringComparison.Ordinal)) return null;
        if (name.Length <= head.Length + suffix.Length) return null;
        var version = name[head.Length..^suffix.Length];
        return ContentNames.IsSafeName(version) && ContentNames.ManifestFile(packageName, version) == name ? version : null;
    }

    private static IEnumerable<FileSystemInfo> EntriesOf(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        return new DirectoryInfo(folder).EnumerateFileSystemInfos("*", new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = 0 });
    }

    /// <param name="path">Made from the entry's name by the cache's own checked paths.</param>
    private static void Remove(PackageCache cache, string folder, string path, FileInfo found, PruneResult result)
    {
        // Whatever a name holds, nothing outside the package's own folder is ever removed.
        if (!IsDirectlyIn(folder, path) || !IsWithin(cache.Root, path))
        {
            result.LeftAlone.Add(found.Name);
            return;
        }

        try
        {
            File.Delete(path);
            result.RemovedFiles++;
            result.FreedBytes += found.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            result.NotRemoved.Add($"{found.Name}: {e.Message}");
        }
    }

    private static bool IsDirectlyIn(string folder, string path) =>
        string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)), StringComparison.Ordinal);

    private static bool IsWithin(string root, string path) =>
        Path.GetFullPath(path).StartsWith(Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
