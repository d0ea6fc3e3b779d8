/*
 * Checks how a UIRect turns anchors, pivot, position and size into a rectangle on the screen. The
 * cases cover a single box on a canvas, a child inside a scaled parent, a parent without a
 * rectangle and a change of screen size. Each test builds its tree with UIBuilder and reads Frame
 * directly, with no tick in between. A frame must therefore be right at the moment it is read.
 */
using System.Drawing;
using System.Numerics;

namespace Kiv.Engine.UI.Tests;

public sealed class UIRectTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // Screen 800x600, y down; anchors and pivot from the top-left corner.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectangleF> Placements => new()
    {
        { Centre, Centre, Centre, Vector2.Zero, new(100, 50), new(350, 275, 100, 50) },
        { Centre, Centre, Centre, new(10, -20), new(100, 50), new(360, 255, 100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 7), new(100, 50), new(5, 7, 100, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), new(690, 540, 100, 50) },
        { Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero, new(0, 0, 800, 600) },
        { Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new(-20, -40), new(10, 20, 780, 560) },
        { new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 80), new(0, 520, 800, 80) },
    };

    /// <summary>
    /// The position moves the pivot away from the anchor point: for the second row, x = 400 + 10 -
    /// 50 = 360 and y = 300 - 20 - 25 = 255. Where the anchors span the parent, size is added to
    /// that span, so -20 gives 800 - 20 = 780, with 10 left free on each side.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_rectangle_resolves_from_its_anchors_pivot_position_and_size(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, RectangleF expected)
    {
        var world = new WorldHarness().World;
        var rect = UIBuilder.Child(UIBuilder.Canvas(world), "Box", r => r.Box(anchorMin, anchorMax, pivot, position, size))
            .GetComponent<UIRect>()!;
        Assert.Equal(expected, rect.Frame.ScreenRect);
    }

    [Fact]
    public void A_child_is_laid_out_in_its_parent_and_scaled_with_it_about_the_parent_pivot()
    {
        var world = new WorldHarness().World;
        var panel = UIBuilder.Child(UIBuilder.Canvas(world), "Panel", r => r.Box(Centre, Centre, Centre, Vector2.Zero, new(400, 200)));
        var corner = UIBuilder.Child(panel, "Corner", r => r.Box(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(40, 20)));
        var rect = corner.GetComponent<UIRect>()!;
        // The panel of 400×200 is centred on the screen, which puts its top-left corner and so the
        // child at (200, 200).
        Assert.Equal(new RectangleF(200, 200, 40, 20), rect.Frame.ScreenRect);

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Halved about its pivot at (400, 300), the panel starts at (300, 250), and the child
        // halves with it. The frame was already read once above, so a stale result would be
        // caught.
        Assert.Equal(new RectangleF(300, 250, 20, 10), rect.Frame.ScreenRect);
        Assert.Equal(0.5f, rect.Frame.Scale);
    }

    [Fact]
    public void An_object_without_a_rectangle_passes_its_parent_rectangle_through()
    {
        var world = new WorldHarness().World;
        var panel = UIBuilder.Child(UIBuilder.Canvas(world), "Panel", r => r.Box(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 100)));
        // Built without a rectangle setup, so it has no area of its own and the stretched child
        // must fill the panel, not the screen.
        var group = UIBuilder.Child(panel, "Group");
        var fill = UIBuilder.Child(group, "Fill", r => r.Stretch());
        Assert.Equal(new RectangleF(100, 100, 200, 100), fill.GetComponent<UIRect>()!.Frame.ScreenRect);
    }

    [Fact]
    public void Rectangles_follow_the_screen_size()
    {
        var world = new WorldHarness().World;
        var fill = UIBuilder.Child(UIBuilder.Canvas(world), "Fill", r => r.Stretch()).GetComponent<UIRect>()!;
        // Resized after the tree is built, so the stretched rectangle must take the new size
        // without being touched.
        world.Screen.Resize(1024, 768);
        Assert.Equal(new RectangleF(0, 0, 1024, 768), fill.Frame.ScreenRect);
    }
}
