/*
 * Turns a manifest into lookup tables once, in the constructor, and answers address queries from
 * them. A query yields an asset number, which Locate turns into a location whose container key is
 * the bundle's file name; CreateContainer later maps that key back to the bundle entry. The slot
 * hints are the one table that changes afterwards, written by the bundle containers.
 */
namespace Kiv.Content;

/// <summary>Loads through a verified manifest: an address names an asset, the asset a bundle, the bundle a file.</summary>
internal sealed class ManifestSource : AssetSource
{
    private readonly ContentPackage package;
    private readonly Dictionary<string, int> byAddress;
    private readonly int[] slotHints;
    private readonly Dictionary<string, BundleEntry> byFileName;
    private readonly string[] sortedAddresses;
    private readonly ShortNames shortNames = new();

    public ManifestSource(ContentPackage package, PackageManifest manifest)
    {
        this.package = package;
        Manifest = manifest;
        byAddress = new Dictionary<string, int>(manifest.Assets.Count, StringComparer.Ordinal);
        for (var i = 0; i < manifest.Assets.Count; i++)
        {
            var asset = manifest.Assets[i];
            byAddress[asset.Address] = i;
            shortNames.Add(asset.Address);
        }

        slotHints = new int[manifest.Assets.Count];
        // -1 means no slot is known yet, since 0 is a real slot; hints outlive an unloaded
        // container and serve the next one.
        Array.Fill(slotHints, -1);

        byFileName = new Dictionary<string, BundleEntry>(manifest.Bundles.Count, StringComparer.Ordinal);
        foreach (var bundle in manifest.Bundles) byFileName[bundle.FileName] = bundle;
        sortedAddresses = byAddress.Keys.ToArray();
        Array.Sort(sortedAddresses, StringComparer.Ordinal);
    }

    public PackageManifest Manifest { get; }

    public override string Version => Manifest.PackageVersion;

    public override bool TryFind(string address, out AssetLocation location)
    {
        // A full address wins over a bare name, and the location carries the full address either
        // way.
        if (byAddress.TryGetValue(address, out var asset)
            || (shortNames.TryResolve(address, out var full) && byAddress.TryGetValue(full, out asset)))
        {
            location = Locate(asset);
            return true;
        }

        location = default;
        return false;
    }

    public override void FindUnder(string address, List<AssetLocation> found)
    {
        var root = address.TrimEnd('/');
        if (root.Length == 0) return;
        // In ordinal order the folder's entries follow the folder name itself: start there, stop at the first that is not under it.
        var at = Array.BinarySearch(sortedAddresses, root, StringComparer.Ordinal);
        // A miss gives the complement of the insertion index: with "a/x", "ui/b", searching "ui"
        // gives -2, so the scan starts at 1.
        if (at < 0) at = ~at;
        for (; at < sortedAddresses.Length && sortedAddresses[at].StartsWith(root, StringComparison.Ordinal); at++)
        {
            // The prefix alone also admits siblings: for "ui", "ui.png" sorts before "ui/b" and
            // must be skipped without ending the scan.
            if (AssetAddress.Covers(root, sortedAddresses[at])) found.Add(Locate(byAddress[sortedAddresses[at]]));
        }
    }

    public override AssetContainer CreateContainer(string key) => new BundleContainer(package, byFileName[key], slotHints);

    private AssetLocation Locate(int number)
    {
        var asset = Manifest.Assets[number];
        return new(asset.Address, asset.Kind, Manifest.Bundles[asset.BundleIndex].FileName, number);
    }
}
