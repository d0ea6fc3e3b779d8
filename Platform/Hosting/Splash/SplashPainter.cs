/*
 * Clears the whole surface, then centres the word on it as one unwrapped line if there is a font
 * and the surface can draw text.
 */
using System.Drawing;
using Kiv.Engine;
using Kiv.Engine.Text;

namespace Kiv.Hosting;

/// <summary>The engine's start-up logo: a dark screen with the engine's name in the middle.</summary>
internal static class SplashPainter
{
    public const string Word = "Kiv";
    public static readonly Kiv.Engine.Color Background = new(0.05f, 0.06f, 0.08f);
    public static readonly Kiv.Engine.Color Ink = new(0.92f, 0.94f, 0.97f);

    public static void Draw(IDrawSurface surface, Font? font)
    {
        var screen = new RectangleF(0, 0, surface.Width, surface.Height);
        surface.FillRectangle(screen, Background);
        // The background is already filled, so without a font the splash is still a plain dark
        // screen.
        if (font is null || surface is not ITextSurface text) return;

        // A fifth of the shorter side, but at least 12: 1280x720 gives 144, 50x50 gives 12.
        var size = MathF.Max(12f, MathF.Min(surface.Width, surface.Height) / 5f);
        var lines = new List<PlacedLine>(1);
        TextLayout.Arrange(text, font, size, Word, screen, HorizontalAlign.Center, VerticalAlign.Middle, wrap: false, lines);
        foreach (var line in lines) text.DrawText(font, size, line.Text, line.Position, Ink);
    }
}
