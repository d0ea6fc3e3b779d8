namespace Kiv.DemoContent.Images;

/// <summary>Signed distance shapes and ways to combine them; coordinates in pixels, y down.</summary>
public static class Shapes
{
    public static Shape Circle(float cx, float cy, float r) => (x, y) => Length(x - cx, y - cy) - r;

    /// <summary>Close to exact for mild ellipses, which is all the edge ramp needs.</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        var k0 = Length(dx, dy);
        var k1 = Length(dx / rx, dy / ry);
        return k1 <= 0f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    };

    public static Shape RoundedBox(float cx, float cy, float halfWidth, float halfHeight, float radius) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - halfWidth + radius, qy = MathF.Abs(y - cy) - halfHeight + radius;
        return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    };

    public static Shape Capsule(float ax, float ay, float bx, float by, float r) => (x, y) => SegmentDistance(x, y, ax, ay, bx, by) - r;

    public static Shape Polyline(float r, params (float X, float Y)[] points) => (x, y) =>
    {
        var d = float.MaxValue;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            d = MathF.Min(d, SegmentDistance(x, y, points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y));
        }

        return d - r;
    };

    /// <summary>Exact distance to a simple polygon; the sign comes from an even-odd crossing test.</summary>
    public static Shape Polygon(params (float X, float Y)[] points) => (x, y) =>
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var (ax, ay) = points[j];
            var (bx, by) = points[i];
            d = MathF.Min(d, SegmentDistance(x, y, ax, ay, bx, by));
            if ((ay > y) != (by > y) && x < ax + (y - ay) * (bx - ax) / (by - ay)) inside = !inside;
        }

        return inside ? -d : d;
    };

    /// <summary>A point-up star with the given tip and notch radii.</summary>
    public static (float X, float Y)[] StarPoints(float cx, float cy, float outer, float inner, int tips)
    {
        var points = new (float, float)[tips * 2];
        for (var i = 0; i < points.Length; i++)
        {
            var angle = -MathF.PI / 2f + i * MathF.PI / tips;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = (cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
        }

        return points;
    }

    public static Shape Union(params Shape[] shapes) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(x, y));
        return d;
    };

    public static Shape Intersect(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Shape Subtract(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>Grows (positive) or shrinks the shape; growing a sharp polygon rounds its corners.</summary>
    public static Shape Offset(Shape s, float amount) => (x, y) => s(x, y) - amount;

    public static Shape Translate(Shape s, float dx, float dy) => (x, y) => s(x - dx, y - dy);

    public static Shape Rotate(Shape s, float cx, float cy, float angle)
    {
        float c = MathF.Cos(-angle), n = MathF.Sin(-angle);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return s(cx + dx * c - dy * n, cy + dx * n + dy * c);
        };
    }

    /// <summary>Everything on the left of the directed line a→b (y down, so "left" is counter-clockwise on screen).</summary>
    public static Shape HalfPlane(float ax, float ay, float bx, float by)
    {
        float nx = by - ay, ny = ax - bx, len = Length(nx, ny);
        return (x, y) => ((x - ax) * nx + (y - ay) * ny) / len;
    }

    /// <summary>A vertical gradient from top colour at y0 to bottom colour at y1.</summary>
    public static Paint Vertical(Rgba top, Rgba bottom, float y0, float y1) => (_, y) => Rgba.Lerp(top, bottom, (y - y0) / (y1 - y0));

    public static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, ex = bx - ax, ey = by - ay;
        var lengthSquared = ex * ex + ey * ey;
        var t = lengthSquared > 0f ? Math.Clamp((px * ex + py * ey) / lengthSquared, 0f, 1f) : 0f;
        return Length(px - ex * t, py - ey * t);
    }
}
