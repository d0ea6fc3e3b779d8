namespace Kiv.Content;

/// <summary>Which kind a raw file becomes, by its extension.</summary>
public static class AssetKindRules
{
    public static AssetKind ForFile(string fileName) => Path.GetExtension(fileName).ToLowerInvariant() switch
    {
        ".png" => AssetKind.Texture,
        SpriteAtlasData.DescriptionExtension => AssetKind.SpriteAtlas,
        ".wav" or ".ogg" => AssetKind.AudioClip,
        MixerCodec.Extension => AssetKind.AudioMixer,
        _ => AssetKind.Text,
    };
}
