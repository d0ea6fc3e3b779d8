/*
 * Checks which graphics a world draws and in what order, within one canvas and across several.
 * Each test builds a tree, tags objects with a MarkGraphic through Marked, then lets Draw render
 * one frame to a fake surface and return the marks it collected. The order of those marks is the
 * draw order. The harness is also asked for errors, so a draw that reports a fault does not pass.
 */
namespace Kiv.Engine.UI.Tests;

public sealed class CanvasDrawTests
{
    [Fact]
    public void A_canvas_draws_its_tree_parents_first_then_children_in_order_skipping_what_is_inactive_or_disabled()
    {
        var h = new WorldHarness();
        var world = h.World;
        var canvas = UIBuilder.Canvas(world);
        var a = Marked(UIBuilder.Child(canvas, "A"));
        Marked(UIBuilder.Child(a, "A1"));
        Marked(UIBuilder.Child(a, "A2"));
        var hidden = Marked(UIBuilder.Child(canvas, "Hidden"));
        // Stays active itself, so its absence from the marks comes from the inactive parent.
        Marked(UIBuilder.Child(hidden, "UnderHidden"));
        hidden.SetActive(false);
        // Here the object stays active and just its graphic is disabled, the other way to be
        // skipped.
        Marked(UIBuilder.Child(canvas, "Off")).GetComponent<MarkGraphic>()!.Enabled = false;
        Marked(UIBuilder.Child(canvas, "B"));

        Assert.Equal(["A", "A1", "A2", "B"], Draw(world));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_a_nested_canvas_only_once()
    {
        var h = new WorldHarness();
        var world = h.World;
        var top = UIBuilder.Canvas(world, "Top", sortOrder: 5);
        Marked(UIBuilder.Child(top, "TopChild"));
        var bottom = UIBuilder.Canvas(world, "Bottom", sortOrder: -1);
        Marked(UIBuilder.Child(bottom, "BottomChild"));
        var nested = UIBuilder.Child(bottom, "Nested");
        // Order 10 lifts the nested canvas above Top at 5, although its parent canvas draws first
        // at -1. Its child must not show up in the parent's pass as well.
        nested.AddComponent<Canvas>(c => c.SortOrder = 10);
        Marked(UIBuilder.Child(nested, "NestedChild"));

        Assert.Equal(["BottomChild", "TopChild", "NestedChild"], Draw(world));

        // Changed after a frame was drawn, so an order kept from that frame would fail here.
        top.GetComponent<Canvas>()!.SortOrder = -5;
        Assert.Equal(["TopChild", "BottomChild", "NestedChild"], Draw(world));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_destroyed_or_disabled_canvas_draws_nothing()
    {
        var h = new WorldHarness();
        var world = h.World;
        var kept = UIBuilder.Canvas(world, "Kept");
        Marked(UIBuilder.Child(kept, "KeptChild"));
        var gone = UIBuilder.Canvas(world, "Gone");
        Marked(UIBuilder.Child(gone, "GoneChild"));
        var off = UIBuilder.Canvas(world, "Off");
        Marked(UIBuilder.Child(off, "OffChild"));

        EngineObject.Destroy(gone);
        off.GetComponent<Canvas>()!.Enabled = false;
        // The tick comes between the destroy and the draw, so the test sees the state after the
        // destruction was processed.
        h.Tick();

        Assert.Equal(["KeptChild"], Draw(world));
        Assert.Empty(h.Errors);
    }

    private static SceneObject Marked(SceneObject obj)
    {
        obj.AddComponent<MarkGraphic>();
        return obj;
    }

    private static List<string> Draw(World world)
    {
        var surface = new FakeSurface();
        world.Draw(surface);
        return surface.Marks;
    }
}
