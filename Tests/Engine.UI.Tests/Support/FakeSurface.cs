/*
 * Stands in for a real drawing surface by storing draw calls in lists, in call order, for tests to
 * inspect. FakeTextSurface adds text calls and hands measuring to FixedAdvanceMeasure, so layout
 * and drawing use the same text widths.
 */
using System.Drawing;
using System.Numerics;
using Kiv.Engine.Text;

namespace Kiv.Engine.UI.Tests;

/// <summary>Records draws.</summary>
internal class FakeSurface(int width = 800, int height = 600) : IDrawSurface
{
    /// <summary>
    /// Filled by MarkGraphic, which casts its surface to FakeSurface; no draw method here adds to
    /// it.
    /// </summary>
    public List<string> Marks { get; } = new();

    public List<(Texture Texture, RectangleF Source, RectangleF Destination, Color Tint)> Textures { get; } = new();

    public List<(RectangleF Destination, Color Color)> Fills { get; } = new();

    public List<(Texture? Texture, DrawVertex[] Vertices, Color Tint)> Triangles { get; } = new();

    public int Width => width;
    public int Height => height;

    /// <summary>
    /// Rotation, origin and flip are not recorded, so tests cannot check them through this list.
    /// </summary>
    public void DrawTexture(Texture texture, RectangleF source, RectangleF destination, float rotationRadians, Vector2 origin, Color tint, DrawFlip flip) =>
        Textures.Add((texture, source, destination, tint));

    public void FillRectangle(RectangleF destination, Color color) => Fills.Add((destination, color));

    /// <summary>
    /// A span cannot be kept in a list, so the vertices are copied into an array that outlives the
    /// call.
    /// </summary>
    public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, Color tint) => Triangles.Add((texture, vertices.ToArray(), tint));
}

/// <summary>Records texts too; measures with the fixed advance of <see cref="FixedAdvanceMeasure"/>.</summary>
internal sealed class FakeTextSurface(int width = 800, int height = 600) : FakeSurface(width, height), ITextSurface
{
    private static readonly FixedAdvanceMeasure Measure = new();

    public List<(Font Font, float Size, string Text, Vector2 Position, Color Color)> Texts { get; } = new();

    public Vector2 MeasureText(Font font, float size, string text) => Measure.MeasureText(font, size, text);

    public float LineHeight(Font font, float size) => Measure.LineHeight(font, size);

    public void DrawText(Font font, float size, string text, Vector2 position, Color color) => Texts.Add((font, size, text, position, color));
}
