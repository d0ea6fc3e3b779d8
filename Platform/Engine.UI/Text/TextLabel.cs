using System.Drawing;
using Kiv.Engine.Text;

namespace Kiv.Engine.UI;

/// <summary>A text drawn in its rectangle, aligned and wrapped at the rectangle's width. Without a font it uses the built-in default.</summary>
public sealed class TextLabel : ScreenGraphic
{
    private readonly List<PlacedLine> lines = new();
    private string text = string.Empty;
    private LayoutKey? laidOut;

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    public Font? Font { get; set; }

    /// <summary>Font size in pixels before the rectangle's scale.</summary>
    public float FontSize { get; set; } = 24f;

    public HorizontalAlign HorizontalAlign { get; set; } = HorizontalAlign.Left;

    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Top;

    public bool Wrap { get; set; } = true;

    protected internal override void Draw(IDrawSurface surface, in UIFrame frame)
    {
        if (text.Length == 0 || surface is not ITextSurface textSurface) return;
        var font = Font ?? SceneObject.World.Resources.Load<Font>(Font.DefaultResourceName);
        if (font is null) return;

        var size = FontSize * frame.Scale;
        var key = new LayoutKey(textSurface, font, size, text, frame.ScreenRect, HorizontalAlign, VerticalAlign, Wrap);
        // Laying out measures every line; redo it only when something it depends on changed.
        if (laidOut != key)
        {
            lines.Clear();
            TextLayout.Arrange(textSurface, font, size, text, key.Box, HorizontalAlign, VerticalAlign, Wrap, lines);
            laidOut = key;
        }

        foreach (var line in lines)
        {
            if (line.Text.Length > 0) textSurface.DrawText(font, size, line.Text, line.Position, DrawColor);
        }
    }

    private readonly record struct LayoutKey(
        ITextSurface Surface, Font Font, float Size, string Text, RectangleF Box, HorizontalAlign Horizontal, VerticalAlign Vertical, bool Wrap);
}
