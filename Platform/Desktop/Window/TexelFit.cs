using System.Drawing;
using XRectangle = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kiv.Desktop;

/// <summary>
/// The sprite batch samples whole texels while a filled image cuts its source anywhere: the source is rounded to texels
/// (at least one, inside the texture) and the scale is taken from the rounded rectangle, so the quad still covers exactly
/// the destination. Truncating instead shrank the quad, and left nothing of a fill cut from a one-texel texture.
/// </summary>
internal static class TexelFit
{
    public static (XRectangle Source, XVector2 Scale) Fit(RectangleF source, RectangleF destination, int textureWidth, int textureHeight)
    {
        var (x, width) = Span(source.Left, source.Right, textureWidth);
        var (y, height) = Span(source.Top, source.Bottom, textureHeight);
        return (new XRectangle(x, y, width, height), new XVector2(destination.Width / width, destination.Height / height));
    }

    private static (int Start, int Length) Span(float from, float to, int limit)
    {
        var start = Math.Clamp((int)MathF.Round(from), 0, limit - 1);
        var end = Math.Clamp((int)MathF.Round(to), start + 1, limit);
        return (start, end - start);
    }
}
