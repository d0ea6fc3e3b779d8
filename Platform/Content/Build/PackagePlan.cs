namespace Kiv.Content;

/// <summary>The bundles and assets a raw content folder makes, before any bytes are read: what builder and editor simulation share.</summary>
public sealed class PackagePlan
{
    public required string ContentRoot { get; init; }

    /// <summary>Sorted by name; each bundle's assets sorted by address.</summary>
    public required IReadOnlyList<PlannedBundle> Bundles { get; init; }
}

public sealed record PlannedBundle(string Name, IReadOnlyList<PlannedAsset> Assets);

/// <summary>One asset with its own address; an atlas also names the PNG it embeds, which has no address of its own.</summary>
public sealed record PlannedAsset(string Address, AssetKind Kind, string SourcePath, string? AtlasTexturePath = null);
