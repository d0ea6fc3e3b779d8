/*
 * Draws the round buttons in two steps: Disc lays down the badge through Look.Badge, then Icon
 * blends a white shape and its shadow on top. Both steps work around Centre, which keeps disc and
 * icon aligned. Icon must come second, or the disc would cover it.
 */
using Kiv.DemoContent.Images;
using static Kiv.DemoContent.Images.Shapes;

namespace Kiv.DemoContent.Art;

/// <summary>The 96×96 round buttons placed in the world, each a coloured disc with a white icon.</summary>
public static class WorldButtons
{
    public const int Size = 96;
    /// <summary>
    /// The 40 px disc and its 3 px rim span 4 to 90; the shadow below fades out at 93.5, still
    /// inside the canvas.
    /// </summary>
    private const float Centre = 47f;

    public static Canvas Play()
    {
        var c = Disc(Rgba.Hex(0x1E7A35), Rgba.Hex(0x7BE38A), Rgba.Hex(0x2EA84C));
        // Nudged right of centre: a triangle's visual weight sits left of its bounding box.
        var triangle = Offset(Polygon((38f, 31f), (66f, Centre), (38f, 63f)), 3f);
        Icon(c, triangle);
        return c;
    }

    public static Canvas Settings()
    {
        var c = Disc(Rgba.Hex(0x29427E), Rgba.Hex(0x88AEEF), Rgba.Hex(0x3E62B6));
        var teeth = new Shape[8];
        for (var i = 0; i < teeth.Length; i++)
        {
            // A tooth reaches from 15 to 25 px from the centre, overlapping the 17 px hub so that
            // Union leaves no gap.
            teeth[i] = Rotate(RoundedBox(Centre, Centre - 20f, 4.2f, 5f, 1.5f), Centre, Centre, i * MathF.PI / 4f);
        }

        var gear = Subtract(Union([Circle(Centre, Centre, 17f), .. teeth]), Circle(Centre, Centre, 6.5f));
        Icon(c, gear);
        return c;
    }

    private static Canvas Disc(Rgba rim, Rgba top, Rgba bottom)
    {
        var c = new Canvas(Size, Size);
        Look.Badge(c, Circle(Centre, Centre, 40f), rim, top, bottom, 7f, 87f, Ellipse(38f, 26f, 26f, 14f), rimWidth: 3f);
        c.Fill(Subtract(Circle(Centre, Centre, 40f), Circle(Centre, Centre, 37.5f)), new Rgba(1f, 1f, 1f, 0.35f));
        return c;
    }

    private static void Icon(Canvas c, Shape icon)
    {
        c.Fill(Translate(icon, 0f, 2f), new Rgba(0f, 0f, 0f, 0.25f));
        c.Fill(icon, Rgba.Hex(0xFFFFFF));
    }
}
