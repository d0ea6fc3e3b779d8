using System.Drawing;
using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.Text;
using Color = Kiv.Engine.Color;

namespace Kiv.Framework.Tests.Unit;

/// <summary>Keeps the rectangles and texts of a draw; text is measured with fixed advances.</summary>
internal sealed class NoteSurface(int width = 800, int height = 600) : IDrawSurface, ITextSurface
{
    private static readonly FixedAdvanceMeasure Measure = new();

    public int Width => width;

    public int Height => height;

    public List<(RectangleF Rect, Color Color)> Fills { get; } = new();

    public List<(string Text, Vector2 Position)> Texts { get; } = new();

    public void DrawTexture(Texture texture, RectangleF source, RectangleF destination, float rotationRadians, Vector2 origin, Color tint, DrawFlip flip)
    {
    }

    public void FillRectangle(RectangleF destination, Color color) => Fills.Add((destination, color));

    public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, Color tint)
    {
    }

    public Vector2 MeasureText(Font font, float size, string text) => Measure.MeasureText(font, size, text);

    public float LineHeight(Font font, float size) => Measure.LineHeight(font, size);

    public void DrawText(Font font, float size, string text, Vector2 position, Color color) => Texts.Add((text, position));
}
