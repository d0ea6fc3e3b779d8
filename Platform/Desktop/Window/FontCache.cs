using System.Runtime.CompilerServices;
using FontStashSharp;
using Kiv.Engine.Text;

namespace Kiv.Desktop;

/// <summary>
/// One rasterizer per engine font, made on first use and kept as long as the font lives. Glyphs are rasterized at
/// whole-pixel sizes up to <see cref="MaxRasterSize"/> and scaled beyond it, so a glyph always fits an atlas page
/// however large the text (a splash on a huge window, say).
/// </summary>
internal sealed class FontCache
{
    /// <summary>Side of a glyph atlas page in pixels.</summary>
    public const int AtlasSize = 2048;

    /// <summary>Largest size glyphs are rasterized at: a wide glyph at this size is well inside one page.</summary>
    public const float MaxRasterSize = 512f;

    private readonly ConditionalWeakTable<Font, FontSystem> systems = new();

    /// <summary>The face at a whole-pixel size, and the scale that brings it to the asked size: few sizes, few glyph atlases.</summary>
    public (SpriteFontBase Face, float Scale) Get(Font font, float size)
    {
        var system = systems.GetValue(font, static f =>
        {
            var s = new FontSystem(new FontSystemSettings { TextureWidth = AtlasSize, TextureHeight = AtlasSize });
            s.AddFont(f.Data);
            return s;
        });
        var whole = Math.Clamp(MathF.Round(size), 1f, MaxRasterSize);
        return (system.GetFont(whole), size / whole);
    }
}
