namespace Kiv.Content;

/// <summary>What an asset's bytes decode to when it is loaded.</summary>
public enum AssetKind : byte
{
    /// <summary>Text or raw bytes (.txt, .json, .bytes, anything unknown): a <see cref="TextData"/>.</summary>
    Text = 0,
    /// <summary>A PNG image.</summary>
    Texture = 1,
    /// <summary>A texture with named sprite rectangles and pivots.</summary>
    SpriteAtlas = 2,
    /// <summary>WAV or OGG audio.</summary>
    AudioClip = 3,
    /// <summary>An audio mixer description: groups and exposed parameters.</summary>
    AudioMixer = 4,
}
