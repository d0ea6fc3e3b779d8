using System.Drawing;
using System.Numerics;

namespace Kiv.Engine;

/// <summary>What the host draws with. Every coordinate is in screen pixels, origin top-left, y down.</summary>
public interface IDrawSurface
{
    int Width { get; }
    int Height { get; }

    /// <summary>
    /// Draws the source region of a texture into a destination rectangle rotated about its origin (destination pixels,
    /// relative to its top-left), mirrored inside that rectangle as <paramref name="flip"/> says.
    /// </summary>
    void DrawTexture(Texture texture, RectangleF source, RectangleF destination, float rotationRadians, Vector2 origin, Color tint, DrawFlip flip);

    void FillRectangle(RectangleF destination, Color color);

    /// <summary>Draws a list of triangles, three vertices each, sampling the texture, or in plain colour when it is null.</summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, Color tint);
}
