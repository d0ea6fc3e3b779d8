using System.Drawing;
using System.Numerics;

namespace Kiv.Engine;

/// <summary>A region of a texture with a pivot; world size is the region's pixels divided by <see cref="PixelsPerUnit"/>.</summary>
public sealed class Sprite : DataObject
{
    public Sprite(Texture texture, RectangleF region, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
    {
        Texture = texture;
        Region = region;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    public Texture Texture { get; }

    /// <summary>Region in texture pixels, origin at the top-left.</summary>
    public RectangleF Region { get; }

    /// <summary>Pivot relative to the region, (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    public static Sprite Whole(Texture texture, string name = "") =>
        new(texture, new RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, name);
}
