using System.Drawing;
using XRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Kiv.Desktop.Tests;

public sealed class TexelFitTests
{
    // Source, destination, texture size, the texels drawn.
    public static TheoryData<RectangleF, RectangleF, Size, XRectangle> Cases => new()
    {
        // A whole atlas region is already whole texels.
        { new(0, 0, 48, 24), new(10, 10, 96, 48), new(64, 32), new(0, 0, 48, 24) },
        // A third of a 16-texel strip: 5.28 texels round to 5, drawn over the whole 19.8 pixels.
        { new(48, 8, 5.28f, 24), new(300, 210, 19.8f, 60), new(64, 32), new(48, 8, 5, 24) },
        // A fill cut from a one-texel texture keeps its texel (truncation drew nothing).
        { new(0, 0, 0.3f, 1), new(0, 0, 30, 10), new(1, 1), new(0, 0, 1, 1) },
        // A sliver at the right edge stays inside the texture.
        { new(15.9f, 0, 0.1f, 4), new(0, 0, 2, 8), new(16, 4), new(15, 0, 1, 4) },
        // Filled from the bottom: the cut edge rounds, the bottom stays.
        { new(0, 24.8f, 16, 7.2f), new(460, 252, 60, 18), new(64, 32), new(0, 25, 16, 7) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_source_is_drawn_from_whole_texels_over_exactly_its_destination(RectangleF source, RectangleF destination, Size texture, XRectangle texels)
    {
        var (drawn, scale) = TexelFit.Fit(source, destination, texture.Width, texture.Height);

        Assert.Equal(texels, drawn);
        Assert.Equal(destination.Width, drawn.Width * scale.X, 3);
        Assert.Equal(destination.Height, drawn.Height * scale.Y, 3);
    }
}
