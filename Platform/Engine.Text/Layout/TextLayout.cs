using System.Drawing;
using System.Numerics;

namespace Kiv.Engine.Text;

/// <summary>One line placed in a box: its text and its top-left corner in the box's coordinates.</summary>
public readonly record struct PlacedLine(string Text, Vector2 Position, float Width);

public static class TextLayout
{
    /// <summary>Breaks the text into lines (wrapping at the box width when asked) and aligns the block within the box.</summary>
    public static void Arrange(
        ITextMeasure measure, Font font, float size, string text, RectangleF box,
        HorizontalAlign horizontal, VerticalAlign vertical, bool wrap, List<PlacedLine> placed)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        var lines = new List<string>();
        LineBreaker.Break(measure, font, size, text, wrap ? box.Width : float.PositiveInfinity, lines);

        var lineHeight = measure.LineHeight(font, size);
        var blockHeight = lineHeight * lines.Count;
        var y = vertical switch
        {
            VerticalAlign.Middle => box.Y + ((box.Height - blockHeight) / 2f),
            VerticalAlign.Bottom => box.Bottom - blockHeight,
            _ => box.Y,
        };

        foreach (var line in lines)
        {
            var width = line.Length == 0 ? 0f : measure.MeasureText(font, size, line).X;
            var x = horizontal switch
            {
                HorizontalAlign.Center => box.X + ((box.Width - width) / 2f),
                HorizontalAlign.Right => box.Right - width,
                _ => box.X,
            };
            placed.Add(new PlacedLine(line, new Vector2(x, y), width));
            y += lineHeight;
        }
    }
}
