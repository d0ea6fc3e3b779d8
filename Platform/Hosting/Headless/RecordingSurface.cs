using System.Drawing;
using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.Text;
using EngineColor = Kiv.Engine.Color;

namespace Kiv.Hosting;

/// <summary>
/// A draw surface that keeps the calls of one frame instead of drawing them. With no rasterizer, text is measured
/// with fixed advances: half the font size for narrow characters, the whole size for wide (CJK) ones.
/// </summary>
public sealed class RecordingSurface(int width, int height) : IDrawSurface, ITextSurface
{
    public const float LineHeightFactor = 1.25f;

    private readonly List<DrawCall> calls = new();

    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;

    public IReadOnlyList<DrawCall> Calls => calls;

    public IEnumerable<TextDraw> Texts => calls.OfType<TextDraw>();

    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public void Clear() => calls.Clear();

    public void DrawTexture(Texture texture, RectangleF source, RectangleF destination, float rotationRadians, Vector2 origin, EngineColor tint, DrawFlip flip) =>
        calls.Add(new TextureDraw(texture, source, destination, rotationRadians, origin, tint, flip));

    public void FillRectangle(RectangleF destination, EngineColor color) => calls.Add(new RectangleFill(destination, color));

    public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, EngineColor tint) =>
        calls.Add(new TrianglesDraw(texture, vertices.ToArray(), tint));

    public void DrawText(Font font, float size, string text, Vector2 position, EngineColor color) =>
        calls.Add(new TextDraw(font, size, text, position, color));

    public Vector2 MeasureText(Font font, float size, string text)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes()) width += rune.Value >= 0x2E80 ? size : size / 2f;
        return new Vector2(width, LineHeight(font, size));
    }

    public float LineHeight(Font font, float size) => size * LineHeightFactor;
}
