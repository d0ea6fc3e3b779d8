using System.Runtime.CompilerServices;
using FontStashSharp;
using Kiv.Engine.Text;

namespace Kiv.Desktop;

/// <summary>One rasterizer per engine font, made on first use and kept as long as the font lives.</summary>
internal sealed class FontCache
{
    private readonly ConditionalWeakTable<Font, FontSystem> systems = new();

    /// <summary>The face at a whole-pixel size, and the scale that brings it to the asked size: few sizes, few glyph atlases.</summary>
    public (SpriteFontBase Face, float Scale) Get(Font font, float size)
    {
        var system = systems.GetValue(font, static f =>
        {
            var s = new FontSystem();
            s.AddFont(f.Data);
            return s;
        });
        var whole = MathF.Max(1f, MathF.Round(size));
        return (system.GetFont(whole), size / whole);
    }
}
