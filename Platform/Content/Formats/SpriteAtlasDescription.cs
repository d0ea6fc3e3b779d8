using System.Text.Json.Serialization;

namespace Kiv.Content;

/// <summary>The ".spriteatlasv2" JSON beside an atlas's PNG.</summary>
public sealed class SpriteAtlasDescription
{
    /// <summary>File name of the atlas texture, in the same folder as the description.</summary>
    [JsonPropertyName("texture")]
    public string Texture { get; set; } = string.Empty;

    [JsonPropertyName("sprites")]
    public List<SpriteRegion> Sprites { get; set; } = new();
}

/// <summary>One named sprite: a rectangle in pixels from the texture's top-left, a pivot 0..1 from the rectangle's bottom-left.</summary>
public sealed class SpriteRegion
{
    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    [JsonPropertyName("x")]
    public int X { get; set; }

    [JsonPropertyName("y")]
    public int Y { get; set; }

    [JsonPropertyName("width")]
    public int Width { get; set; }

    [JsonPropertyName("height")]
    public int Height { get; set; }

    [JsonPropertyName("pivotX")]
    public float PivotX { get; set; } = 0.5f;

    [JsonPropertyName("pivotY")]
    public float PivotY { get; set; } = 0.5f;
}
