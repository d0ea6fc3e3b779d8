namespace Kiv.Content;

/// <summary>One asset of the raw content folder, read directly for editor simulation.</summary>
internal sealed class RawFileContainer(string rawRoot, AssetLocation location) : AssetContainer("raw:" + location.Address)
{
    private byte[]? bytes;

    protected override bool OnAdvance(bool synchronous)
    {
        var path = Path.Combine(rawRoot, location.Address);
        bytes = location.Kind == AssetKind.SpriteAtlas ? ReadAtlas(path) : File.ReadAllBytes(path);
        return true;
    }

    protected override int SlotCount => 1;

    protected override bool TryGetBytes(in AssetLocation asked, out int slot, out AssetKind kind, out ReadOnlyMemory<byte> found)
    {
        slot = 0;
        kind = location.Kind;
        found = bytes;
        return bytes is not null && string.Equals(asked.Address, location.Address, StringComparison.Ordinal);
    }

    protected override void OnRelease() => bytes = null;

    protected override string Describe() => $"raw file '{location.Address}'";

    /// <summary>The raw atlas is a description beside its PNG; packed here into the one asset the builder would store.</summary>
    private static byte[] ReadAtlas(string descriptionPath)
    {
        var json = File.ReadAllBytes(descriptionPath);
        var description = SpriteAtlasData.ParseDescription(json);
        if (!ContentNames.IsSafeName(description.Texture)) throw new ContentFormatException($"atlas texture name '{description.Texture}' is not a plain file name");
        var png = File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(descriptionPath)!, description.Texture));
        return SpriteAtlasData.Pack(json, png);
    }
}
