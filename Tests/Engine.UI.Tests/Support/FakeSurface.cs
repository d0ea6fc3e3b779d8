using System.Drawing;
using System.Numerics;
using Kiv.Engine.Text;

namespace Kiv.Engine.UI.Tests;

/// <summary>Records draws; text advances half the size per character, lines are 1.25 sizes tall.</summary>
internal class FakeSurface(int width = 800, int height = 600) : IDrawSurface
{
    public List<string> Marks { get; } = new();

    public List<(Texture Texture, RectangleF Source, RectangleF Destination, Color Tint)> Textures { get; } = new();

    public List<(RectangleF Destination, Color Color)> Fills { get; } = new();

    public List<(Texture? Texture, DrawVertex[] Vertices, Color Tint)> Triangles { get; } = new();

    public int Width => width;
    public int Height => height;

    public void DrawTexture(Texture texture, RectangleF source, RectangleF destination, float rotationRadians, Vector2 origin, Color tint) =>
        Textures.Add((texture, source, destination, tint));

    public void FillRectangle(RectangleF destination, Color color) => Fills.Add((destination, color));

    public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, Color tint) => Triangles.Add((texture, vertices.ToArray(), tint));
}

internal sealed class FakeTextSurface(int width = 800, int height = 600) : FakeSurface(width, height), ITextSurface
{
    public List<(Font Font, float Size, string Text, Vector2 Position, Color Color)> Texts { get; } = new();

    public Vector2 MeasureText(Font font, float size, string text) => new(text.Length * size / 2f, LineHeight(font, size));

    public float LineHeight(Font font, float size) => size * 1.25f;

    public void DrawText(Font font, float size, string text, Vector2 position, Color color) => Texts.Add((font, size, text, position, color));
}

internal static class TestFonts
{
    public static Font Make(string name) => Font.FromBytes([0, 1, 0, 0, 0, 12, 0, 128, 0, 3, 0, 32], name);
}
