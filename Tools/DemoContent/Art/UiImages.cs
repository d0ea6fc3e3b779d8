/*
 * Draws each interface texture on its own new Canvas, with no state shared between methods. A
 * picture is a stack of Fill calls, each blended over the last, so call order is the back-to-front
 * order of the layers. Rims and inner shadows come from subtracting a shrunken or shifted copy of
 * a shape from itself. Gradient limits repeat the top and bottom of their box, so change both
 * together.
 */
using Kiv.DemoContent.Images;
using static Kiv.DemoContent.Images.Shapes;

namespace Kiv.DemoContent.Art;

/// <summary>Plain UI textures. Controls are drawn light so that a colour tint multiplies through cleanly.</summary>
public static class UiImages
{
    public static Canvas LoadingBackground()
    {
        const int w = 1280, h = 720;
        var c = new Canvas(w, h);
        var top = Rgba.Hex(0x1B2140);
        var bottom = Rgba.Hex(0x090B16);
        var glow = Rgba.Hex(0x3B2F6E);
        // A constant distance of -1 gives every pixel full coverage, which makes this layer an
        // opaque base.
        c.Fill((_, _) => -1f, (x, y) =>
        {
            var baseColour = Rgba.Lerp(top, bottom, y / h);
            var dx = (x - w * 0.5f) / (w * 0.55f);
            var dy = (y - h * 0.42f) / (h * 0.6f);
            // Falls from 1 at (640, 302.4) to 0 on an ellipse with radii 704 and 432; squaring it
            // below softens that outer edge.
            var glowAmount = MathF.Max(0f, 1f - (dx * dx + dy * dy));
            return Rgba.Lerp(baseColour, glow, glowAmount * glowAmount * 0.55f);
        });

        // A faint diamond lattice of dots: texture without drawing the eye.
        const float step = 32f;
        c.Fill((x, y) =>
        {
            var row = MathF.Floor(y / step);
            var shift = row % 2f == 0f ? 0f : step / 2f;
            // Odd rows shift by half a step. Both lx and ly run from -16 to 16 around a dot, so
            // centres fall at (16, 16), (48, 16) and, one row down, (32, 48).
            var lx = (x - shift) - MathF.Floor((x - shift) / step) * step - step / 2f;
            var ly = y - row * step - step / 2f;
            return Length(lx, ly) - 1.4f;
        }, (_, y) => new Rgba(0.75f, 0.8f, 1f, 0.05f + 0.05f * (1f - y / h)));
        return c;
    }

    public static Canvas SliderBack()
    {
        var c = new Canvas(512, 24);
        var bar = RoundedBox(256f, 12f, 254f, 10f, 10f);
        c.Fill(bar, Rgba.Hex(0x10131C, 0.85f));
        // The bar minus itself moved 2 px down leaves a sliver along the top edge, which reads as
        // an inner shadow.
        c.Fill(Subtract(bar, Translate(bar, 0f, 2f)), new Rgba(0f, 0f, 0f, 0.35f));
        c.Fill(Subtract(bar, Offset(bar, -1.5f)), new Rgba(1f, 1f, 1f, 0.12f));
        return c;
    }

    public static Canvas SliderFill()
    {
        var c = new Canvas(512, 24);
        // One pixel smaller on each side than the bar in SliderBack, so the track still shows
        // around it when the two are overlaid.
        var bar = RoundedBox(256f, 12f, 253f, 9f, 9f);
        c.Fill(bar, Vertical(Rgba.Hex(0xFFFFFF), Rgba.Hex(0xD4D9E2), 3f, 21f));
        c.Fill(Intersect(bar, RoundedBox(256f, 7.5f, 249f, 3f, 3f)), new Rgba(1f, 1f, 1f, 0.7f));
        return c;
    }

    public static Canvas Button()
    {
        var c = new Canvas(240, 72);
        var body = RoundedBox(120f, 34f, 114f, 30f, 18f);
        c.Fill(Translate(body, 0f, 3f), (_, _) => new Rgba(0f, 0f, 0f, 0.25f), softness: 3f);
        // The body drawn next hides all of this except a 2 px lip along the bottom.
        c.Fill(Translate(body, 0f, 2f), Rgba.Hex(0xA9B0BE));
        c.Fill(body, Vertical(Rgba.Hex(0xFFFFFF), Rgba.Hex(0xE3E7EE), 4f, 64f));
        c.Fill(Subtract(body, Offset(body, -1.5f)), Rgba.Hex(0xC3C9D4, 0.9f));
        c.Fill(Intersect(Offset(body, -3f), RoundedBox(120f, 16f, 108f, 10f, 10f)), new Rgba(1f, 1f, 1f, 0.6f));
        return c;
    }

    public static Canvas Toggle()
    {
        var c = new Canvas(48, 48);
        var box = RoundedBox(24f, 23.5f, 19f, 19f, 8f);
        c.Fill(Translate(box, 0f, 1.5f), Rgba.Hex(0x9AA2B2));
        c.Fill(box, Vertical(Rgba.Hex(0xFFFFFF), Rgba.Hex(0xE4E8EF), 4f, 43f));
        c.Fill(Subtract(box, Offset(box, -2f)), Rgba.Hex(0xB4BBC8));
        return c;
    }

    public static Canvas ToggleCheck()
    {
        var c = new Canvas(48, 48);
        var check = Polyline(3.6f, (13f, 24.5f), (21f, 32f), (35f, 15f));
        c.Fill(Translate(check, 0f, 1.5f), new Rgba(0f, 0f, 0f, 0.2f));
        c.Fill(check, Rgba.Hex(0x2B3A55));
        return c;
    }

    public static Canvas Panel()
    {
        var c = new Canvas(400, 300);
        var body = RoundedBox(200f, 150f, 196f, 146f, 24f);
        c.Fill(body, Vertical(Rgba.Hex(0x222A40, 0.82f), Rgba.Hex(0x141926, 0.82f), 4f, 296f));
        c.Fill(Subtract(body, Offset(body, -2f)), new Rgba(1f, 1f, 1f, 0.22f));
        // Alpha reaches zero at y = 56, the lower edge of the box, so the highlight ends without a
        // visible line.
        c.Fill(Intersect(Offset(body, -2f), RoundedBox(200f, 30f, 190f, 26f, 22f)), Vertical(new Rgba(1f, 1f, 1f, 0.08f), new Rgba(1f, 1f, 1f, 0f), 4f, 56f));
        return c;
    }
}
