using Kiv.DemoContent.Images;
using static Kiv.DemoContent.Images.Shapes;

namespace Kiv.DemoContent.Art;

/// <summary>
/// An eight-frame loop of a beach ball bouncing in place: frame 0 squashes on the ground, the ball rises on a parabola,
/// and it turns 45° a frame so the eighth frame leads back into the first.
/// </summary>
public static class BouncingBall
{
    public const int Size = 64;
    public const int Frames = 8;
    private const float Radius = 14f;
    private const float Ground = 60f;
    private const float Rise = 26f;

    private static readonly Rgba[] Panels = [Rgba.Hex(0xE8333F), Rgba.Hex(0xFAFAF2), Rgba.Hex(0x2F7FE0), Rgba.Hex(0xFAFAF2), Rgba.Hex(0xF7C531), Rgba.Hex(0xFAFAF2)];

    public static Canvas Frame(int index)
    {
        var t = index / (float)Frames;
        var height = Rise * 4f * t * (1f - t);
        var (sx, sy) = index switch
        {
            0 => (1.22f, 0.8f),
            1 or 7 => (0.92f, 1.09f),
            _ => (1f, 1f),
        };

        var c = new Canvas(Size, Size);
        var lift = height / Rise;
        c.Fill(Ellipse(32f, Ground - 1f, Radius * (1.15f - 0.45f * lift), 3f), new Rgba(0f, 0f, 0f, 0.32f - 0.16f * lift));

        float cx = 32f, cy = Ground - 2f - Radius * sy - height;
        var ball = Ellipse(cx, cy, Radius * sx, Radius * sy);
        c.Fill(Offset(ball, 1.5f), Rgba.Hex(0x2A2236));
        var spin = index * MathF.PI / 4f;
        for (var i = 0; i < Panels.Length; i++)
        {
            c.Fill(Intersect(ball, Wedge(cx, cy, sx, sy, spin + i * MathF.PI / 3f, MathF.PI / 3f)), Panels[i]);
        }

        c.Fill(Ellipse(cx, cy, 3f * sx, 3f * sy), Rgba.Hex(0xFAFAF2));
        c.Fill(Subtract(ball, Ellipse(cx - 3f * sx, cy - 3f * sy, Radius * sx, Radius * sy)), new Rgba(0.1f, 0.05f, 0.2f, 0.28f));
        c.Fill(Ellipse(cx - 5f * sx, cy - 6f * sy, 4.5f * sx, 3f * sy), new Rgba(1f, 1f, 1f, 0.6f));
        return c;
    }

    /// <summary>The slice between two rays from the ball's centre, squashed like the ball.</summary>
    private static Shape Wedge(float cx, float cy, float sx, float sy, float from, float width)
    {
        float ax = cx + MathF.Cos(from) * sx, ay = cy + MathF.Sin(from) * sy;
        float bx = cx + MathF.Cos(from + width) * sx, by = cy + MathF.Sin(from + width) * sy;
        return Intersect(HalfPlane(cx, cy, ax, ay), HalfPlane(bx, by, cx, cy));
    }
}
