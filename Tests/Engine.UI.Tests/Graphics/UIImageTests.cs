/*
 * Checks what a UIImage sends to the surface when it is drawn whole, as a strip or as a radial
 * fan. The Image helper puts one sprite of 64×32 on a rectangle of 200×100 at the top-left corner
 * of an 800×600 screen, and Draw renders a single frame. Whole images and strips arrive as texture
 * draws, while the radial fill arrives as triangles. The tests therefore read different lists of
 * the fake surface.
 */
using System.Drawing;
using System.Numerics;

namespace Kiv.Engine.UI.Tests;

public sealed class UIImageTests
{
    private static readonly Texture Pixels = Texture.Solid(64, 32, Color.White);

    private static (World World, UIImage Image) Image(Action<UIImage> setup)
    {
        var world = new World();
        world.Screen.Resize(800, 600);
        var canvas = UIBuilder.Canvas(world);
        var obj = UIBuilder.Child(canvas, "Image", r => r.Box(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 100)));
        var image = obj.AddComponent<UIImage>(i =>
        {
            i.Sprite = Sprite.Create(Pixels, new RectangleF(0, 0, 64, 32), new Vector2(0.5f, 0.5f));
            // Runs after the sprite is set, so a test can change anything about the image before
            // the first frame.
            setup(i);
        });
        return (world, image);
    }

    private static FakeSurface Draw(World world)
    {
        var surface = new FakeSurface(800, 600);
        world.Draw(surface);
        return surface;
    }

    [Fact]
    public void A_simple_image_draws_its_whole_sprite_over_its_rectangle()
    {
        var (world, _) = Image(_ => { });
        var draw = Assert.Single(Draw(world).Textures);
        Assert.Equal(new RectangleF(0, 0, 64, 32), draw.Source);
        Assert.Equal(new RectangleF(0, 0, 200, 100), draw.Destination);
    }

    [Fact]
    public void A_horizontal_fill_draws_only_the_filled_strip_and_nothing_when_empty()
    {
        var (world, image) = Image(i =>
        {
            i.Type = UIImageType.Filled;
            // Origin 1 fills from the right, so a quarter is the strip from 150 to 200, sampled
            // from 48 to 64 in the sprite.
            i.FillOrigin = 1;
            i.FillAmount = 0.25f;
        });
        var draw = Assert.Single(Draw(world).Textures);
        Assert.Equal(new RectangleF(150, 0, 50, 100), draw.Destination);
        Assert.Equal(new RectangleF(48, 0, 16, 32), draw.Source);

        // Below the range, so it is held as 0, and an empty fill must issue no draw at all instead
        // of one with zero width.
        image.FillAmount = -3f;
        Assert.Equal(0f, image.FillAmount);
        Assert.Empty(Draw(world).Textures);
    }

    [Fact]
    public void A_radial_fill_draws_a_fan_of_triangles_that_sample_the_matching_texture_points()
    {
        var (world, _) = Image(i =>
        {
            i.Type = UIImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillAmount = 0.25f;
        });

        var surface = Draw(world);
        Assert.Empty(surface.Textures);
        // All triangles come in one batch, three vertices each, with the centre repeated at the
        // start of every triangle.
        var (texture, vertices, _) = Assert.Single(surface.Triangles);
        Assert.Same(Pixels, texture);
        // Centre, bottom middle, bottom-left corner, left middle: two triangles.
        Assert.Equal(
            [new Vector2(100, 50), new Vector2(100, 100), new Vector2(0, 100), new Vector2(100, 50), new Vector2(0, 100), new Vector2(0, 50)],
            vertices.Select(v => Round(v.Position)));
        // Each texture point is its position scaled from 200×100 to 64×32, a factor of 0.32 on
        // both axes: (100, 50) becomes (32, 16).
        Assert.Equal(
            [new Vector2(32, 16), new Vector2(32, 32), new Vector2(0, 32), new Vector2(32, 16), new Vector2(0, 32), new Vector2(0, 16)],
            vertices.Select(v => Round(v.TexturePoint)));
    }

    /// <summary>
    /// Takes off the rounding errors of the radial points so that the lists can be compared
    /// exactly.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
