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
        // Read for every sprite drawn, so worked out once.
        WorldSize = new Vector2(region.Width / pixelsPerUnit, region.Height / pixelsPerUnit);
    }

    public Texture Texture { get; }

    /// <summary>Region in texture pixels, origin at the top-left.</summary>
    public RectangleF Region { get; }

    /// <summary>Pivot relative to the region, (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector2 WorldSize { get; }

    /// <summary>Centre of the sprite relative to its pivot, in world units (y up).</summary>
    public Vector2 BoundsCenter => (new Vector2(0.5f, 0.5f) - Pivot) * WorldSize;

    /// <summary>
    /// A sprite cut at run time; the pivot is kept exactly as given. It holds no GPU data of its own (the host keeps
    /// one GPU copy per texture, held weakly), so a sprite nobody references is simply collected.
    /// </summary>
    public static Sprite Create(Texture texture, RectangleF pixelRect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be a positive number");
        if (!(pixelRect.Width > 0f && pixelRect.Height > 0f) || pixelRect.X < 0f || pixelRect.Y < 0f
            || pixelRect.Right > texture.Width || pixelRect.Bottom > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelRect), $"region {pixelRect} is empty or outside the {texture.Width}x{texture.Height} texture");
        }

        return new Sprite(texture, pixelRect, pivot, pixelsPerUnit, name);
    }

    public static Sprite Whole(Texture texture, string name = "") =>
        new(texture, new RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, name);
}
