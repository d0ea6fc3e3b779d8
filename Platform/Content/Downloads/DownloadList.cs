namespace Kiv.Content;

/// <summary>The active manifest's bundle files the device lacks: not built in, and not in the cache at the manifest's size.</summary>
internal static class DownloadList
{
    public static List<BundleEntry> Build(PackageRuntime run)
    {
        var missing = new List<BundleEntry>();
        if (!run.UsesRemote || run.Manifest is null) return missing;
        // One pass over the folder instead of a lookup per bundle: most of a warm cache's answers come from this.
        var cached = run.Cache.ScanBundleFolder();
        foreach (var bundle in run.Manifest.Bundles)
        {
            if (cached.TryGetValue(bundle.FileName, out var size) && size == bundle.FileSize) continue;
            if (run.IsBuiltin(bundle)) continue;
            missing.Add(bundle);
        }

        return missing;
    }
}
