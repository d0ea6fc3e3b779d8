/*
 * Serves assets from loose files, with one container per asset instead of one per bundle. The
 * constructor checks and indexes the manifest's addresses, the lookups return stored locations,
 * and CreateContainer turns a location's key back into its address.
 */
namespace Kiv.Content;

/// <summary>Editor simulation: the addresses the simulated build listed, each read from the raw content folder when loaded.</summary>
internal sealed class RawSource : AssetSource
{
    private readonly string rawRoot;
    private readonly Dictionary<string, AssetLocation> byAddress = new(StringComparer.Ordinal);
    private readonly string[] sortedAddresses;
    private readonly ShortNames shortNames = new();

    public RawSource(SimulatedManifest manifest)
    {
        rawRoot = manifest.RawContentRoot;
        Version = manifest.PackageVersion;
        foreach (var asset in manifest.Assets)
        {
            // The address is later joined to the raw root as a file path, so one unsafe address
            // stops the whole source from being built.
            if (!ContentNames.IsSafeAddress(asset.Address)) throw new ContentFormatException($"simulated manifest names an unsafe address '{asset.Address}'");
            // The prefix must match the one CreateContainer cuts off and RawFileContainer puts on
            // its own key.
            byAddress[asset.Address] = new AssetLocation(asset.Address, asset.Kind, "raw:" + asset.Address);
            shortNames.Add(asset.Address);
        }

        sortedAddresses = byAddress.Keys.ToArray();
        Array.Sort(sortedAddresses, StringComparer.Ordinal);
    }

    public override string Version { get; }

    public override bool TryFind(string address, out AssetLocation location) =>
        byAddress.TryGetValue(address, out location)
        || (shortNames.TryResolve(address, out var full) && byAddress.TryGetValue(full, out location));

    public override void FindUnder(string address, List<AssetLocation> found)
    {
        foreach (var candidate in sortedAddresses)
        {
            if (AssetAddress.Covers(address, candidate)) found.Add(byAddress[candidate]);
        }
    }

    /// <summary>
    /// "raw:ui/a.png" becomes "ui/a.png"; a key that no location carried throws here.
    /// </summary>
    public override AssetContainer CreateContainer(string key) => new RawFileContainer(rawRoot, byAddress[key["raw:".Length..]]);
}
