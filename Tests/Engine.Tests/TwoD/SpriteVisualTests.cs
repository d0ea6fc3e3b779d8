/*
 * Checks how SpriteVisual components reach the drawing surface: where they land, how they are
 * mirrored, in which order they are drawn and what happens when one fails. Most tests build a
 * world with an orthographic camera, call World.Draw on a recording surface and compare the
 * recorded calls. The camera's background fill is recorded first, so tests of the order skip one
 * entry. The last two tests need no drawing and look at sprite bounds and at regions that
 * Sprite.Create refuses.
 */
using System.Drawing;
using System.Numerics;

namespace Kiv.Engine.Tests;

public sealed class SpriteVisualTests
{
    /// <summary>
    /// Records draw calls instead of drawing. The texture's name identifies a sprite in Calls, so
    /// tests give their textures distinct names.
    /// </summary>
    private sealed class DrawLog : IDrawSurface
    {
        public List<string> Calls { get; } = new();

        public List<(RectangleF Source, RectangleF Destination, float Rotation, Vector2 Origin, Color Tint)> Textures { get; } = new();

        /// <summary>
        /// Filled in step with Textures: the same index belongs to the same draw call.
        /// </summary>
        public List<DrawFlip> Flips { get; } = new();

        public int Width => 800;
        public int Height => 600;

        public void DrawTexture(Texture texture, RectangleF source, RectangleF destination, float rotationRadians, Vector2 origin, Color tint, DrawFlip flip)
        {
            Calls.Add(texture.Name);
            Textures.Add((source, destination, rotationRadians, origin, tint));
            Flips.Add(flip);
        }

        public void FillRectangle(RectangleF destination, Color color) => Calls.Add($"fill {color}");

        public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, Color tint) => Calls.Add("triangles");
    }

    [Fact]
    public void A_sprite_lands_at_its_pivot_through_the_camera_with_its_scale_rotation_and_colour()
    {
        var h = new Harness();
        h.World.Screen.Resize(800, 600);
        var camera = OrthoCameraTests.Camera(h.World, 3f, Vector2.Zero); // 100 pixels per unit
        camera.Background = Color.Black;
        var texture = Texture.Solid(100, 50, Color.White);
        texture.Name = "t";
        var obj = new SceneObject(h.World, "Sprite");
        obj.Transform.Position = new Vector3(1f, 1f, 0f);
        // A quarter turn counter-clockwise in the world, where y points up. The surface's y points
        // down, so the expected angle below is negative.
        obj.Transform.LocalRotation = 90f;
        obj.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        obj.AddComponent<SpriteVisual>(v =>
        {
            v.Sprite = Sprite.Create(texture, new RectangleF(0, 0, 100, 50), Vector2.Zero);
            v.Color = new Color(1f, 0f, 0f);
        });

        var log = new DrawLog();
        h.World.Draw(log);

        Assert.Equal($"fill {Color.Black}", log.Calls[0]);
        var (source, destination, rotation, origin, tint) = Assert.Single(log.Textures);
        // The source rectangle stays in texture pixels; position and scale show only in the
        // destination.
        Assert.Equal(new RectangleF(0, 0, 100, 50), source);
        // Pivot at the bottom-left: the world point (1,1) is screen (500,200), the sprite 200×100 pixels above it.
        Assert.Equal(new RectangleF(500, 100, 200, 100), destination);
        // The origin is measured in destination pixels from the top-left corner, so the
        // bottom-left pivot of a sprite 100 pixels high is (0, 100). The destination is the
        // placement before rotation.
        Assert.Equal(new Vector2(0, 100), origin);
        Assert.Equal(-MathF.PI / 2f, rotation, 5);
        Assert.Equal(new Color(1f, 0f, 0f), tint);
    }

    // A 200×100-pixel sprite whose pivot (its bottom-left) stands at screen (500, 200): a negative scale mirrors it about that point.
    public static TheoryData<Vector2, DrawFlip, RectangleF, Vector2> Mirrors => new()
    {
        { new Vector2(2f, 2f), DrawFlip.None, new RectangleF(500, 100, 200, 100), new Vector2(0, 100) },
        { new Vector2(-2f, 2f), DrawFlip.Horizontal, new RectangleF(300, 100, 200, 100), new Vector2(200, 100) },
        { new Vector2(2f, -2f), DrawFlip.Vertical, new RectangleF(500, 200, 200, 100), new Vector2(0, 0) },
        { new Vector2(-2f, -2f), DrawFlip.Horizontal | DrawFlip.Vertical, new RectangleF(300, 200, 200, 100), new Vector2(200, 0) },
    };

    /// <summary>
    /// In each row the destination's corner plus the origin gives (500, 200), the pivot. With scale
    /// -2 in x, for example, 300 + 200 = 500: the size stays positive, the flip flag carries the
    /// mirroring, and the origin moves to the opposite edge.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mirrors))]
    public void A_negative_scale_mirrors_the_sprite_about_its_pivot(Vector2 scale, DrawFlip flip, RectangleF destination, Vector2 origin)
    {
        var h = new Harness();
        h.World.Screen.Resize(800, 600);
        OrthoCameraTests.Camera(h.World, 3f, Vector2.Zero);
        var obj = new SceneObject(h.World, "Sprite");
        obj.Transform.Position = new Vector3(1f, 1f, 0f);
        obj.Transform.LocalScale = new Vector3(scale, 1f);
        obj.AddComponent<SpriteVisual>(v => v.Sprite = Sprite.Create(Texture.Solid(100, 50, Color.White), new RectangleF(0, 0, 100, 50), Vector2.Zero));

        var log = new DrawLog();
        h.World.Draw(log);

        var drawn = Assert.Single(log.Textures);
        Assert.Equal((flip, destination, origin), (Assert.Single(log.Flips), drawn.Destination, drawn.Origin));
    }

    [Fact]
    public void Sprites_draw_by_draw_order_then_farther_first_then_creation_order_and_not_without_a_camera()
    {
        var h = new Harness();
        // Names texture and object alike, so the log shows the name and World.Find can look it up.
        void Visual(string name, int order, float z)
        {
            var texture = Texture.Solid(4, 4, Color.White);
            texture.Name = name;
            var obj = new SceneObject(h.World, name);
            obj.Transform.Position = new Vector3(0f, 0f, z);
            obj.AddComponent<SpriteVisual>(v =>
            {
                v.Sprite = Sprite.Whole(texture);
                v.DrawOrder = order;
            });
        }

        // Created in a different order from the expected one, so creation order alone cannot pass.
        // Only "first" and "second" tie on both draw order and z.
        Visual("top", 5, 0f);
        Visual("near", 0, -1f);
        Visual("far", 0, 1f);
        Visual("first", 0, 0f);
        Visual("second", 0, 0f);
        Visual("under", -2, 0f);
        // Has the highest draw order, so it would show up at the end of the list if inactive
        // objects were drawn.
        Visual("hidden", 9, 0f);
        h.World.Find("hidden")!.SetActive(false);

        var unseen = new DrawLog();
        h.World.Draw(unseen);
        // Without a camera even the background fill is missing.
        Assert.Empty(unseen.Calls);

        OrthoCameraTests.Camera(h.World, 1f, Vector2.Zero);
        var log = new DrawLog();
        h.World.Draw(log);
        // Draw order decides first: -2, then the zeros, then 5. Among the zeros a larger z is
        // farther away and drawn earlier, so z 1 comes before 0 and 0 before -1.
        Assert.Equal(["under", "far", "first", "second", "near", "top"], log.Calls.Skip(1));
    }

    private sealed class FailingLog(string failing) : IDrawSurface
    {
        public List<string> Drawn { get; } = new();

        public int Width => 800;
        public int Height => 600;

        public void DrawTexture(Texture texture, RectangleF source, RectangleF destination, float rotationRadians, Vector2 origin, Color tint, DrawFlip flip)
        {
            // Throws before recording, so the refused sprite never appears in Drawn.
            if (texture.Name == failing) throw new InvalidOperationException("the surface refused " + failing);
            Drawn.Add(texture.Name);
        }

        public void FillRectangle(RectangleF destination, Color color)
        {
        }

        public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, Color tint)
        {
        }
    }

    /// <summary>
    /// All five indexes carry a sprite. 0 is the first one drawn and 198 the last, because 199
    /// leaves a remainder of 3 when divided by 7 and gets none.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(151)]
    [InlineData(198)]
    public void A_sprite_that_fails_to_draw_is_left_out_and_every_other_one_draws_once_in_order(int failing)
    {
        var h = new Harness();
        OrthoCameraTests.Camera(h.World, 1f, Vector2.Zero);
        var expected = new List<string>();
        for (var i = 0; i < 200; i++)
        {
            var texture = Texture.Solid(1, 1, Color.White);
            texture.Name = $"s{i}";
            // Every seventh visual has no sprite and must be passed over without upsetting the
            // order of the others.
            var withSprite = i % 7 != 3;
            new SceneObject(h.World, texture.Name).AddComponent<SpriteVisual>(v => v.Sprite = withSprite ? Sprite.Whole(texture) : null);
            if (withSprite && i != failing) expected.Add(texture.Name);
        }

        var log = new FailingLog($"s{failing}");
        h.World.Draw(log);

        Assert.Equal(expected, log.Drawn);
        // The failure does not escape from Draw; it is reported as an error that names the object.
        Assert.Contains(h.Errors, e => e.Contains($"sprite on s{failing} failed to draw"));
    }

    // Changes made between two frames to the sprites a, b, c (all order 0, z 0, created in that order), and the order after them.
    public static TheoryData<Action<World>, string[]> LaterChanges => new()
    {
        { _ => { }, ["a", "b", "c"] },
        { w => w.Find("a")!.Transform.Position = new Vector3(0f, 0f, -1f), ["b", "c", "a"] },
        { w => w.Find("c")!.GetComponent<SpriteVisual>()!.DrawOrder = -1, ["c", "a", "b"] },
        { w => w.Find("b")!.Transform.Parent!.LocalPosition = new Vector3(0f, 0f, 2f), ["b", "a", "c"] },
        { w => Visual(w, "d", order: -3), ["d", "a", "b", "c"] },
        {
            w =>
            {
                // Combines two changes: a drops out, and c at z 5 becomes the farthest, so it is
                // drawn before b.
                w.Find("a")!.SetActive(false);
                w.Find("c")!.Transform.Position = new Vector3(0f, 0f, 5f);
            },
            ["c", "b"]
        },
    };

    [Theory]
    [MemberData(nameof(LaterChanges))]
    public void The_drawing_order_follows_changes_made_after_a_frame_was_drawn(Action<World> change, string[] expected)
    {
        var h = new Harness();
        OrthoCameraTests.Camera(h.World, 1f, Vector2.Zero);
        Visual(h.World, "a", order: 0);
        var holder = new SceneObject(h.World, "holder");
        // Under a holder, so that moving the parent changes the depth of b without touching b
        // itself.
        Visual(h.World, "b", order: 0).Transform.SetParent(holder.Transform);
        Visual(h.World, "c", order: 0);
        // Draws one frame before the change. An order kept from this frame and not brought up to
        // date would then show in the second log.
        h.World.Draw(new DrawLog());

        change(h.World);
        var log = new DrawLog();
        h.World.Draw(log);

        Assert.Equal(expected, log.Calls.Skip(1));
    }

    /// <summary>
    /// Returns the object so that a caller can give it a parent.
    /// </summary>
    private static SceneObject Visual(World world, string name, int order)
    {
        var texture = Texture.Solid(4, 4, Color.White);
        texture.Name = name;
        var obj = new SceneObject(world, name);
        obj.AddComponent<SpriteVisual>(v =>
        {
            v.Sprite = Sprite.Whole(texture);
            v.DrawOrder = order;
        });
        return obj;
    }

    [Fact]
    public void Bounds_are_the_sprites_local_size_and_centre_from_the_exact_pivot()
    {
        var h = new Harness();
        // The region of 40 by 20 pixels at 10 pixels per unit measures 4 by 2 units; the texture's
        // full size plays no part.
        var sprite = Sprite.Create(Texture.Solid(64, 32, Color.White), new RectangleF(0, 0, 40, 20), new Vector2(0.25f, 0.75f), pixelsPerUnit: 10f);
        var visual = new SceneObject(h.World, "V").AddComponent<SpriteVisual>(v => v.Sprite = sprite);
        // The bounds are local, so this scale must not show in them.
        visual.Transform.LocalScale = new Vector3(3f, 3f, 1f);

        Assert.Equal(new Vector2(0.25f, 0.75f), sprite.Pivot);
        Assert.Equal(new Vector2(4f, 2f), visual.BoundsSize);
        // The centre is measured from the pivot: (0.5 - 0.25) × 4 = 1 and (0.5 - 0.75) × 2 = -0.5.
        Assert.Equal(new Vector2(1f, -0.5f), visual.BoundsCenter);
        // A visual without a sprite has an empty size and does not throw.
        Assert.Equal(Vector2.Zero, new SceneObject(h.World, "Empty").AddComponent<SpriteVisual>().BoundsSize);
    }

    /// <summary>
    /// In order: no width, a right edge at 70 beyond 64, a negative left edge, and 30 + 10 = 40
    /// beyond the height of 32.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 10)]
    [InlineData(60, 0, 10, 10)]
    [InlineData(-1, 0, 10, 10)]
    [InlineData(0, 30, 10, 10)]
    public void A_region_outside_the_texture_or_empty_is_refused(float x, float y, float w, float h)
    {
        var texture = Texture.Solid(64, 32, Color.White);
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new RectangleF(x, y, w, h), Vector2.Zero));
    }
}
