/*
 * Checks that colour bytes are scaled by their pixel's alpha while alpha itself stays: 128 at
 * alpha 128 gives 128 * 128 / 255 = 64.25, stored as 64.
 */
namespace Kiv.Desktop.Tests;

public sealed class PremultiplyTests
{
    /// <summary>
    /// The last row holds two pixels, so each must use its own alpha.
    /// </summary>
    public static TheoryData<byte[], byte[]> Pixels => new()
    {
        { [255, 255, 255, 255], [255, 255, 255, 255] },
        { [255, 128, 0, 0], [0, 0, 0, 0] },
        { [255, 128, 10, 128], [128, 64, 5, 128] },
        { [200, 100, 50, 255, 255, 255, 255, 51], [200, 100, 50, 255, 51, 51, 51, 51] },
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void Straight_alpha_pixels_are_premultiplied_for_upload(byte[] straight, byte[] premultiplied)
    {
        Assert.Equal(premultiplied, TextureCache.Premultiply(straight));
    }
}
