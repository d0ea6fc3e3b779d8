using System.Drawing;
using System.Numerics;

namespace Kiv.Engine.UI.Tests;

public sealed class DebugGuiTests
{
    private sealed class Panel : Component, IDebugGuiDrawer
    {
        public Action<DebugGui> Body { get; set; } = _ => { };

        public void OnDebugGui(DebugGui gui) => Body(gui);
    }

    [Fact]
    public void Labels_stack_down_their_area_an_empty_one_keeps_its_line_and_outlines_draw_inside_the_rectangle()
    {
        var world = new World();
        world.Resources.Add(Kiv.Engine.Text.Font.DefaultResourceName, FixedAdvanceMeasure.MakeFont("default"));
        DebugGui.Of(world);
        new SceneObject(world, "Panel").AddComponent<Panel>(p => p.Body = gui =>
        {
            gui.BeginArea(10, 10, 300, 200);
            gui.Label("a");
            gui.Label("");
            gui.Label("b");
            gui.EndArea();
            gui.Label("outside");
            gui.DrawRect(new RectangleF(100, 100, 50, 40), Color.White, 2f);
        });
        var silent = new SceneObject(world, "Off").AddComponent<Panel>(p => p.Body = gui => gui.Label("never"));
        silent.Enabled = false;

        var surface = new FakeTextSurface();
        world.Draw(surface);

        // Lines are 1.25 font sizes (16 px) tall.
        Assert.Equal([("a", new Vector2(10, 10)), ("b", new Vector2(10, 50)), ("outside", new Vector2(0, 0))], surface.Texts.Select(t => (t.Text, t.Position)));
        Assert.Equal(
            [new RectangleF(100, 100, 50, 2), new RectangleF(100, 138, 50, 2), new RectangleF(100, 102, 2, 36), new RectangleF(148, 102, 2, 36)],
            surface.Fills.Select(f => f.Destination));
    }

    [Fact]
    public void A_drawer_that_throws_or_leaves_an_area_open_does_not_disturb_the_next()
    {
        var world = new World();
        world.Resources.Add(Kiv.Engine.Text.Font.DefaultResourceName, FixedAdvanceMeasure.MakeFont("default"));
        DebugGui.Of(world);
        new SceneObject(world, "Broken").AddComponent<Panel>(p => p.Body = gui =>
        {
            gui.BeginArea(300, 300, 10, 10);
            throw new InvalidOperationException("drawer fault");
        });
        new SceneObject(world, "Next").AddComponent<Panel>(p => p.Body = gui => gui.Label("next"));

        var surface = new FakeTextSurface();
        world.Draw(surface);

        Assert.Equal(new Vector2(0, 0), Assert.Single(surface.Texts).Position);
    }
}
