using System.Drawing;
using System.Numerics;

namespace Kiv.Engine.UI;

/// <summary>The part of a rectangle a filled image covers. Screen pixels, y down; source rectangles in texture pixels, y down.</summary>
public static class FillGeometry
{
    /// <summary>Most points a radial outline has: the centre, the start, four corners and the end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>The covered strip of a horizontal or vertical fill, and the matching strip of the source.</summary>
    public static (RectangleF Destination, RectangleF Source) Linear(FillMethod method, int origin, float amount, RectangleF destination, RectangleF source)
    {
        var a = Clamp01(amount);
        if (method == FillMethod.Horizontal)
        {
            float w = destination.Width * a, sw = source.Width * a;
            var fromRight = origin == 1;
            return (
                new RectangleF(fromRight ? destination.Right - w : destination.X, destination.Y, w, destination.Height),
                new RectangleF(fromRight ? source.Right - sw : source.X, source.Y, sw, source.Height));
        }

        float h = destination.Height * a, sh = source.Height * a;
        var fromBottom = origin != 1;
        return (
            new RectangleF(destination.X, fromBottom ? destination.Bottom - h : destination.Y, destination.Width, h),
            new RectangleF(source.X, fromBottom ? source.Bottom - sh : source.Y, source.Width, sh));
    }

    /// <summary>
    /// The outline of a radial fill as a fan: the centre first, then the rim points in sweep order (the start, each corner
    /// passed, the end). Angles are measured in the rectangle's own proportions, so a quarter covers a quarter.
    /// Clockwise is as seen on the screen. Returns the number of points written; 0 when nothing is covered.
    /// </summary>
    public static int Radial(RectangleF rect, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        var a = Clamp01(amount);
        if (a <= 0f) return 0;
        // Screen angles in degrees: 0 right, 90 down (bottom), 180 left, 270 up (top).
        var start = origin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
        var turn = clockwise ? 1f : -1f;
        var sweep = a * 360f;
        var n = 0;
        points[n++] = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        points[n++] = Rim(rect, start);
        // Every start lies mid-edge, so the corners come 45, 135, 225 and 315 degrees into the sweep.
        for (var corner = 45f; corner < sweep; corner += 90f) points[n++] = Rim(rect, start + (turn * corner));
        points[n++] = Rim(rect, start + (turn * sweep));
        return n;
    }

    /// <summary>The source point that a destination point samples, when the destination shows the whole source.</summary>
    public static Vector2 SourcePoint(RectangleF destination, RectangleF source, Vector2 point) =>
        new(source.X + ((point.X - destination.X) / destination.Width * source.Width),
            source.Y + ((point.Y - destination.Y) / destination.Height * source.Height));

    /// <summary>Where a ray from the centre at this angle leaves the rectangle.</summary>
    private static Vector2 Rim(RectangleF rect, float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        var x = Snap(MathF.Cos(radians));
        var y = Snap(MathF.Sin(radians));
        var reach = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return new Vector2(
            rect.X + (rect.Width / 2f * (1f + (x / reach))),
            rect.Y + (rect.Height / 2f * (1f + (y / reach))));
    }

    // Cosines of right angles come out near zero, not zero; snapping keeps rim points on the edges' exact midpoints.
    private static float Snap(float v) => MathF.Abs(v) < 1e-6f ? 0f : v;

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
