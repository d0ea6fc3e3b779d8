/*
 * Draws the star, coin, gem and heart pickups from geometric shapes, each call returning a new 64
 * by 64 canvas. Fills are laid back to front, so their order decides what stays visible. Star,
 * coin and heart get their body from Look.Badge, and the coin adds a ring and emblem on top, while
 * the gem builds its own shadow, rim and facets.
 */
using Kiv.DemoContent.Images;
using static Kiv.DemoContent.Images.Shapes;

namespace Kiv.DemoContent.Art;

/// <summary>The 64×64 pickup icons.</summary>
public static class Icons
{
    public const int Size = 64;

    public static Canvas Star()
    {
        var c = new Canvas(Size, Size);
        var star = Offset(Polygon(StarPoints(32f, 34f, 25f, 12.5f, 5)), 1.5f);
        Look.Badge(c, star, Rgba.Hex(0xC9731A), Rgba.Hex(0xFFE66B), Rgba.Hex(0xFFB224), 8f, 58f, Ellipse(24f, 20f, 16f, 10f));
        return c;
    }

    public static Canvas Coin()
    {
        var c = new Canvas(Size, Size);
        Look.Badge(c, Circle(32f, 31f, 26f), Rgba.Hex(0xA8650E), Rgba.Hex(0xFFDC5C), Rgba.Hex(0xF0A21C), 5f, 57f, Ellipse(24f, 18f, 18f, 10f));
        // Subtracting the inner disc leaves a ring 2.5 pixels wide, from radius 17.5 to 20.
        c.Fill(Subtract(Circle(32f, 31f, 20f), Circle(32f, 31f, 17.5f)), Rgba.Hex(0xC98114, 0.85f));
        var emblem = Offset(Polygon(StarPoints(32f, 32f, 11f, 5f, 5)), 1f);
        // The dark copy sits one pixel lower and must be filled first, so that only its lower edge
        // shows beneath the emblem.
        c.Fill(Translate(emblem, 0f, 1f), Rgba.Hex(0xB06E0E, 0.9f));
        c.Fill(emblem, Rgba.Hex(0xFFE98A));
        return c;
    }

    public static Canvas Gem()
    {
        var c = new Canvas(Size, Size);
        (float, float) a = (18f, 12f), b = (46f, 12f), cr = (59f, 26f), d = (32f, 57f), e = (5f, 26f), f = (23f, 26f), g = (41f, 26f);
        var outline = Polygon(a, b, cr, d, e);
        c.Fill(Translate(Offset(outline, 2f), 0f, 2f), (_, _) => Look.Shadow, softness: 3f);
        c.Fill(Offset(outline, 2f), Rgba.Hex(0x1C3F86));
        // The six facets below share corners and together cover this outline, so the base colour
        // lies under their seams.
        c.Fill(outline, Rgba.Hex(0x2F74D0));
        c.Fill(Polygon(a, b, g, f), Rgba.Hex(0x9BE8FF));
        c.Fill(Polygon(a, f, e), Rgba.Hex(0x62C6F5));
        c.Fill(Polygon(b, cr, g), Rgba.Hex(0x4AA6EE));
        c.Fill(Polygon(e, f, d), Rgba.Hex(0x3A8FE3));
        c.Fill(Polygon(f, g, d), Rgba.Hex(0x6CC2F7));
        c.Fill(Polygon(g, cr, d), Rgba.Hex(0x2A63C2));
        c.Fill(Polygon((21f, 14f), (30f, 14f), (25f, 22f)), new Rgba(1f, 1f, 1f, 0.55f));
        return c;
    }

    public static Canvas Heart()
    {
        var c = new Canvas(Size, Size);
        Look.Badge(c, HeartShape(32f, 34f, 20f), Rgba.Hex(0x8E1830), Rgba.Hex(0xFF6B7E), Rgba.Hex(0xDB2140), 8f, 56f, Ellipse(21f, 21f, 9f, 6f));
        return c;
    }

    /// <summary>A square turned 45° (tip down) with a circle on each upper edge; h is the square's half-diagonal.</summary>
    public static Shape HeartShape(float cx, float cy, float h)
    {
        var square = Polygon((cx, cy - h), (cx + h, cy), (cx, cy + h), (cx - h, cy));
        // The square's side is h * sqrt(2), so r is half a side and each circle spans its edge.
        // The radius is cut by 1 because the final Offset adds 1 back: for h = 20, 14.14 becomes
        // 13.14 and then 14.14 again.
        var r = h / MathF.Sqrt(2f);
        return Offset(Union(square, Circle(cx - h / 2f, cy - h / 2f, r - 1f), Circle(cx + h / 2f, cy - h / 2f, r - 1f)), 1f);
    }
}
