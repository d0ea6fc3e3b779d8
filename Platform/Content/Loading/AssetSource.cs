namespace Kiv.Content;

/// <summary>What an initialized package loads from: a manifest of bundles, or (editor simulation) the raw content folder.</summary>
internal abstract class AssetSource
{
    /// <summary>The content version its addresses belong to.</summary>
    public abstract string Version { get; }

    public abstract bool TryFind(string address, out AssetLocation location);

    /// <summary>Every asset at the address or under it as a folder, in address order.</summary>
    public abstract void FindUnder(string address, List<AssetLocation> found);

    /// <summary>A new, not yet loaded container for a key that one of its locations named.</summary>
    public abstract AssetContainer CreateContainer(string key);
}

/// <summary>
/// One asset: its address, its kind and the container (bundle, raw file) that holds its bytes; <paramref name="Number"/> is
/// its place among its source's assets (-1: none), by which a container may remember where the asset sat the last time.
/// </summary>
internal readonly record struct AssetLocation(string Address, AssetKind Kind, string ContainerKey, int Number = -1);
