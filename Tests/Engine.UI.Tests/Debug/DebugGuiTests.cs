/*
 * Checks which debug drawers run in a frame, in what order, and what their labels and outlines put
 * on the surface. The order test plays a script against a DrawerRig, whose drawers write their
 * names to a journal when drawn. The other tests give Panel components a body of their own and
 * read the texts and fills from a fake surface. In all of them DebugGui.Of is called on the world
 * before the first draw.
 */
using System.Drawing;
using System.Numerics;

namespace Kiv.Engine.UI.Tests;

public sealed class DebugGuiTests
{
    /// <summary>
    /// Lets each test supply its drawing code as a delegate, so no drawer class is needed per case.
    /// The default body draws nothing.
    /// </summary>
    private sealed class Panel : Component, IDebugGuiDrawer
    {
        public Action<DebugGui> Body { get; set; } = _ => { };

        public void OnDebugGui(DebugGui gui) => Body(gui);
    }

    // Drawers A, B, C on objects of their own, made before the debug GUI exists, started by one tick.
    public static TheoryData<string, Action<DrawerRig>, string[]> OrderCases => new()
    {
        { "every live drawer, in creation order", _ => { }, ["A", "B", "C"] },
        { "a disabled drawer is left out", r => r["B"].Enabled = false, ["A", "C"] },
        { "a drawer on a deactivated object is left out", r => r["B"].SceneObject.SetActive(false), ["A", "C"] },
        { "a drawer under a deactivated parent is left out", r => { r.Child("D", r["A"].SceneObject); r["A"].SceneObject.SetActive(false); }, ["B", "C"] },
        { "a destroyed drawer is left out", r => { EngineObject.Destroy(r["B"]); r.Tick(); }, ["A", "C"] },
        { "re-enabled after a drawn frame, back in its place", r => { r["A"].Enabled = false; r.Draw(); r["A"].Enabled = true; }, ["A", "B", "C"] },
        { "reactivated after a drawn frame, back in its place", r => { r["B"].SceneObject.SetActive(false); r.Draw(); r["B"].SceneObject.SetActive(true); }, ["A", "B", "C"] },
        { "switched off and on many times, drawn once", r => { for (var i = 0; i < 3; i++) { r["A"].SceneObject.SetActive(false); r["A"].SceneObject.SetActive(true); } }, ["A", "B", "C"] },
        { "the others switched after one was destroyed", r => { EngineObject.Destroy(r["B"].SceneObject); r.Tick(); r["A"].Enabled = false; r["A"].Enabled = true; r["C"].SceneObject.SetActive(false); r["C"].SceneObject.SetActive(true); }, ["A", "C"] },
        { "a drawer made later comes last", r => { r["A"].Enabled = false; r.Add("D"); r["A"].Enabled = true; }, ["A", "B", "C", "D"] },
        { "a drawer made on an inactive object comes in when it activates", r => { var d = r.Child("D", r["C"].SceneObject); d.SceneObject.SetActive(false); r.Draw(); d.SceneObject.SetActive(true); }, ["A", "B", "C", "D"] },
        { "a drawer switched off by an earlier one in the same frame is skipped", r => r.OnDraw("A", () => r["C"].Enabled = false), ["A", "B"] },
    };

    /// <summary>
    /// Order goes by creation and not by the time of enabling: A switched off and on again still
    /// comes before B. Drawers made later, such as D, go to the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(OrderCases))]
    public void Each_frame_draws_the_live_drawers_in_creation_order(string name, Action<DrawerRig> script, string[] expected)
    {
        var rig = new DrawerRig();

        script(rig);
        // Gives drawers that the script added or destroyed a tick before the frame that counts.
        rig.Tick();
        // Some scripts draw a frame themselves; clearing drops those names so that the journal
        // holds one frame.
        rig.Journal.Clear();
        rig.Draw();

        // The whole journal goes into the message, since the name of the case alone would not show
        // which drawer was missing, doubled or out of place.
        Assert.True(expected.SequenceEqual(rig.Journal), $"{name}: {string.Join(", ", rig.Journal)}");
    }

    [Fact]
    public void Labels_stack_down_their_area_an_empty_one_keeps_its_line_and_outlines_draw_inside_the_rectangle()
    {
        var world = new World();
        world.Resources.Add(Kiv.Engine.Text.Font.DefaultResourceName, FixedAdvanceMeasure.MakeFont("default"));
        // Called for its effect on the world; the returned object is not needed here.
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
        // A disabled drawer must add no text, so "never" is missing from the expected list.
        silent.Enabled = false;

        var surface = new FakeTextSurface();
        // Labels advance by 20: "a" is at 10, the empty one takes 30 without producing a text, and
        // "b" lands at 50. After EndArea the next label starts at the screen's origin.
        world.Draw(surface);

        // Lines are 1.25 font sizes (16 px) tall.
        Assert.Equal([("a", new Vector2(10, 10)), ("b", new Vector2(10, 50)), ("outside", new Vector2(0, 0))], surface.Texts.Select(t => (t.Text, t.Position)));
        // Top, bottom, left and right strips, 2 thick. The side strips start at 102 and are 40 - 2
        // × 2 = 36 high, so the corners are not covered twice, which would show with a translucent
        // colour.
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
            // Left open on purpose: the exception comes before any EndArea.
            gui.BeginArea(300, 300, 10, 10);
            throw new InvalidOperationException("drawer fault");
        });
        new SceneObject(world, "Next").AddComponent<Panel>(p => p.Body = gui => gui.Label("next"));

        var surface = new FakeTextSurface();
        world.Draw(surface);

        // The origin, not (300, 300), shows that the open area was dropped before the next drawer
        // ran.
        Assert.Equal(new Vector2(0, 0), Assert.Single(surface.Texts).Position);
    }

    /// <summary>
    /// Builds the world for the order cases and gives the scripts short names for its drawers. It
    /// is public because the public theory data and test method use it in their signatures.
    /// </summary>
    public sealed class DrawerRig
    {
        private readonly World world = new();
        private readonly Dictionary<string, Component> drawers = new();

        /// <summary>
        /// The order matters: the drawers exist before the debug GUI, so it has to find components
        /// that were already there, and the tick then starts them.
        /// </summary>
        public DrawerRig()
        {
            foreach (var name in new[] { "A", "B", "C" }) Add(name);
            DebugGui.Of(world);
            Tick();
        }

        public List<string> Journal { get; } = new();

        /// <summary>
        /// Typed as Component because Panel is private and cannot appear in a public signature;
        /// scripts need no more than Enabled and SceneObject.
        /// </summary>
        public Component this[string name] => drawers[name];

        public Component Add(string name) => Attach(new SceneObject(world, name), name);

        /// <summary>A drawer on a new child of that parent.</summary>
        public Component Child(string name, SceneObject parent)
        {
            var obj = new SceneObject(world, name);
            obj.Transform.SetParent(parent.Transform);
            return Attach(obj, name);
        }

        /// <summary>
        /// Replaces the body with one that still journals the name and then runs the extra action.
        /// A script can thus change the world in the middle of a frame, as when A disables C before
        /// its turn and the journal ends as A, B.
        /// </summary>
        public void OnDraw(string name, Action also)
        {
            var panel = (Panel)drawers[name];
            panel.Body = _ =>
            {
                Journal.Add(name);
                also();
            };
        }

        public void Tick() => world.Tick(0.25f);

        public void Draw() => world.Draw(new FakeTextSurface());

        /// <summary>
        /// Registers the drawer under its name and returns it. A name used twice would overwrite
        /// the earlier entry, so scripts pick new ones such as D.
        /// </summary>
        private Component Attach(SceneObject obj, string name) =>
            drawers[name] = obj.AddComponent<Panel>(p => p.Body = _ => Journal.Add(name));
    }
}
