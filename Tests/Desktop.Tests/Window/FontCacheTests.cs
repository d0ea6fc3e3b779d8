using Kiv.Engine.Text;

namespace Kiv.Desktop.Tests;

public sealed class FontCacheTests
{
    private static readonly Font Face = Font.FromFile(Path.Combine(AppContext.BaseDirectory, "Fonts", "wqy-microhei.ttf"));

    [Theory]
    [InlineData(12f)]
    [InlineData(40f)]
    [InlineData(3000f)]
    [InlineData(50000f)]
    public void Glyphs_fit_an_atlas_page_at_any_size_and_scale_to_the_asked_size(float size)
    {
        var (face, scale) = new FontCache().Get(Face, size);

        // A wide glyph is about one em across: rasterized, it must fit a page; scaled, it must be the asked size.
        var glyph = face.MeasureString("国");
        Assert.InRange(glyph.X, 1f, FontCache.AtlasSize / 2f);
        Assert.InRange(glyph.X * scale, size * 0.8f, size * 1.2f);
    }
}
