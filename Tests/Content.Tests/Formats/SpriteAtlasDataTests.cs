/*
 * Checks that an atlas payload survives the trip from SpriteAtlasData.Pack to
 * SpriteAtlasData.Decode and that damaged input is refused. Pack joins a JSON description with PNG
 * bytes made by TinyPng, and Decode gives back a texture plus sprites looked up by name. The
 * refusal tests expect a ContentFormatException and match only a fragment of its message, so the
 * rest of the wording may change freely.
 */
using System.Text;

namespace Kiv.Content.Tests.Formats;

public sealed class SpriteAtlasDataTests
{
    /// <summary>
    /// Both rectangles fit the 8 by 8 texture used below; "cancel" reaches its far corner exactly
    /// (4 + 4 = 8, 2 + 6 = 8), so an edge that touches the border must be accepted.
    /// </summary>
    private const string Description = """
        {"texture": "Sprites_UI.png", "sprites": [
          {"name": "ok", "x": 0, "y": 0, "width": 4, "height": 2, "pivotX": 0.5, "pivotY": 0},
          {"name": "cancel", "x": 4, "y": 2, "width": 4, "height": 6, "pivotX": 1, "pivotY": 1}
        ]}
        """;

    [Fact]
    public void A_packed_atlas_decodes_to_its_texture_and_named_sprites()
    {
        var payload = SpriteAtlasData.Pack(Encoding.UTF8.GetBytes(Description), TinyPng.Solid(8, 8, 10, 20, 30));

        var atlas = SpriteAtlasData.Decode(payload, "Sprites_UI");

        Assert.Equal((8, 8), (atlas.Texture.Width, atlas.Texture.Height));
        // The first four bytes are one pixel in RGBA order; the 255 is the default alpha of
        // TinyPng.Solid.
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, atlas.Texture.Pixels[..4]);
        var cancel = atlas.GetSprite("cancel")!;
        Assert.Equal(new System.Drawing.RectangleF(4, 2, 4, 6), cancel.Region);
        Assert.Equal(new System.Numerics.Vector2(1, 1), cancel.Pivot);
        Assert.Same(atlas.Texture, cancel.Texture);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), atlas.GetSprite("ok")!.Pivot);
        Assert.Null(atlas.GetSprite("missing"));
        Assert.Equal(2, atlas.SpriteCount);
    }

    /// <summary>
    /// The first row runs from x 6 to 10 on a texture 8 wide; the last is JSON cut off after a
    /// colon.
    /// </summary>
    [Theory]
    [InlineData("""{"texture": "t.png", "sprites": [{"name": "a", "x": 6, "y": 0, "width": 4, "height": 2}]}""", "outside")]
    [InlineData("""{"texture": "t.png", "sprites": [{"name": "a", "x": 0, "y": 0, "width": 0, "height": 2}]}""", "bad rectangle")]
    [InlineData("""{"texture": "t.png", "sprites": [{"name": "a", "x": 0, "y": 0, "width": 1, "height": 1}, {"name": "a", "x": 1, "y": 1, "width": 1, "height": 1}]}""", "twice")]
    [InlineData("""{"texture": "t.png", "sprites": [{"x": 0, "y": 0, "width": 1, "height": 1}]}""", "without a name")]
    [InlineData("""{"sprites": []}""", "no texture")]
    [InlineData("""{"texture": """, "not valid JSON")]
    public void Refuses_a_description_that_does_not_fit(string json, string expected)
    {
        // Packing stays outside Assert.Throws, so Pack must accept even broken JSON and the
        // refusal has to come from Decode.
        var payload = SpriteAtlasData.Pack(Encoding.UTF8.GetBytes(json), TinyPng.Solid(8, 8, 0, 0, 0));
        Assert.Contains(expected, Assert.Throws<ContentFormatException>(() => SpriteAtlasData.Decode(payload)).Message);
    }

    [Fact]
    public void Refuses_a_truncated_payload_or_a_broken_texture()
    {
        var json = Encoding.UTF8.GetBytes(Description);
        var payload = SpriteAtlasData.Pack(json, TinyPng.Solid(8, 8, 0, 0, 0));

        Assert.Contains("truncated", Assert.Throws<ContentFormatException>(() => SpriteAtlasData.Decode(payload.AsMemory(0, 10))).Message);
        // Three bytes are too short even for the eight-byte PNG signature.
        Assert.Contains("PNG", Assert.Throws<ContentFormatException>(() => SpriteAtlasData.Decode(SpriteAtlasData.Pack(json, [1, 2, 3]))).Message);
    }
}
