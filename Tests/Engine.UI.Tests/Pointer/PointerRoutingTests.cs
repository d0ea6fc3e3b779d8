/*
 * Drives a PointerRig through scripted moves, presses and frames, and compares the shared journal
 * of its recorders with the exact event order expected. Build lays out the same overlapping UI
 * elements and world box for most tests, and the draw order test makes its own shapes. Input set
 * by Move, Press and Release shows up as events once Tick runs, so where a script places its Tick
 * calls decides which changes fall into one frame.
 */
namespace Kiv.Engine.UI.Tests;

public sealed class PointerRoutingTests
{
    // A at (100,100) 100×100 with T over its lower-right quarter; B at (500,100) under a non-target N;
    // U at (350,450) 100×50 over the upper half of the world box W (screen 350..450 × 450..550).
    public static TheoryData<string, Action<PointerRig, Layout>, string[]> Cases => new()
    {
        { "press and release on one element", (r, _) => r.Tap(120, 120), ["A:enter", "A:down(Left)", "A:up(Left)", "A:click(Left)"] },
        {
            "release elsewhere: up still goes to the pressed element, no click",
            (r, _) => { r.Move(120, 120); r.Press(); r.Tick(); r.Move(550, 150); r.Release(); r.Tick(); },
            ["A:enter", "A:down(Left)", "A:exit", "B:enter", "A:up(Left)"]
        },
        {
            "exit and enter while pressed, release back over it clicks",
            (r, _) => { r.Move(120, 120); r.Press(); r.Tick(); r.Move(700, 500); r.Tick(); r.Move(120, 120); r.Tick(); r.Release(); r.Tick(); },
            ["A:enter", "A:down(Left)", "A:exit", "A:enter", "A:up(Left)", "A:click(Left)"]
        },
        { "overlapping elements: the later sibling on top wins", (r, _) => r.Tap(175, 175), ["T:enter", "T:down(Left)", "T:up(Left)", "T:click(Left)"] },
        { "a graphic that is no pointer target lets the pointer through", (r, _) => r.Tap(550, 150), ["B:enter", "B:down(Left)", "B:up(Left)", "B:click(Left)"] },
        { "UI in front of a world collider takes the press", (r, _) => r.Tap(400, 470), ["U:enter", "U:down(Left)", "U:up(Left)", "U:click(Left)"] },
        { "a world collider where no UI covers it", (r, _) => r.Tap(400, 530), ["W:enter", "W:down(Left)", "W:up(Left)", "W:click(Left)"] },
        { "the right button presses and clicks too", (r, _) => r.Tap(120, 120, PointerButton.Right), ["A:enter", "A:down(Right)", "A:up(Right)", "A:click(Right)"] },
        { "a child without receivers hands its events to the parent", (r, _) => r.Tap(650, 350), ["P:enter", "P:down(Left)", "P:up(Left)", "P:click(Left)"] },
        {
            "an element deactivated while pressed gets nothing more",
            (r, l) => { r.Move(120, 120); r.Press(); r.Tick(); l.A.SetActive(false); r.Release(); r.Tick(); },
            ["A:enter", "A:down(Left)"]
        },
        {
            "an element destroyed while pressed gets nothing more",
            (r, l) => { r.Move(120, 120); r.Press(); r.Tick(); EngineObject.Destroy(l.A); r.Tick(); r.Release(); r.Move(130, 130); r.Tick(); },
            ["A:enter", "A:down(Left)"]
        },
        {
            "a receiver disabled while pressed gets nothing more",
            (r, l) => { r.Move(120, 120); r.Press(); r.Tick(); l.A.GetComponent<Recorder>()!.Enabled = false; r.Release(); r.Move(300, 300); r.Tick(); },
            ["A:enter", "A:down(Left)"]
        },
        { "pressed over nothing, released over an element: no up and no click", (r, _) => { r.Move(700, 50); r.Press(); r.Tick(); r.Move(120, 120); r.Release(); r.Tick(); }, ["A:enter"] },
    };

    /// <summary>
    /// Rows hold delegates, so each script runs against the fresh rig and layout made here. When a
    /// move and a release share a frame, exit and enter come before the up event, as in the row
    /// that releases over B: A:exit, B:enter, A:up(Left).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Routes_pointer_events(string name, Action<PointerRig, Layout> script, string[] expected)
    {
        var rig = new PointerRig();
        var layout = Build(rig);

        script(rig, layout);

        Assert.True(expected.SequenceEqual(rig.Journal), $"{name}: {string.Join(", ", rig.Journal)}");
    }

    [Fact]
    public void Events_carry_the_position_button_and_pressed_object()
    {
        var rig = new PointerRig();
        var layout = Build(rig);

        rig.Move(120, 120);
        rig.Press(PointerButton.Middle);
        rig.Tick();
        rig.Move(550, 150);
        rig.Release(PointerButton.Middle);
        rig.Tick();

        // The release goes to A, the pressed element, after its exit, so the last copy is the up
        // event. It carries the pointer's current position over B, while PressedObject still names
        // A.
        var up = layout.A.GetComponent<Recorder>()!.Copies[^1];
        Assert.Equal(new System.Numerics.Vector2(550, 150), up.Position);
        Assert.Equal(PointerButton.Middle, up.Button);
        Assert.Same(layout.A, up.PressedObject);
    }

    [Fact]
    public void A_pointer_resting_over_an_element_that_moves_away_exits_it()
    {
        var rig = new PointerRig();
        var layout = Build(rig);
        rig.Move(120, 120);
        rig.Tick();

        // The offset is the element's position here, so A now spans 600 to 700 across and 0 to 100
        // down. The pointer at (120, 120) lies left of T, so nothing else is entered.
        layout.A.GetComponent<UIRect>()!.Offset = new System.Numerics.Vector2(600, 0);
        rig.Tick();

        Assert.Equal(["A:enter", "A:exit"], rig.Journal);
    }

    // The pointer rests at (400, 530) over the world box W; each change moves W's picture away from it without moving the pointer.
    public static TheoryData<string, Action<PointerRig>> ViewChanges => new()
    {
        { "the screen is resized", r => r.World.Screen.Resize(800, 1200) },
        { "the camera's size changes", r => r.Camera.OrthographicSize = 6f },
    };

    /// <summary>
    /// The camera shows 6 units of height at size 3, so W's picture depends on screen height and
    /// camera size. At 800×1200 a unit is 200 pixels and W spans 900 to 1100 down; at size 6 a unit
    /// is 50 pixels and W spans 375 to 425. Neither holds the pointer's 530.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewChanges))]
    public void A_pointer_resting_over_a_world_shape_exits_it_when_the_view_changes(string name, Action<PointerRig> change)
    {
        var rig = new PointerRig();
        Build(rig);
        rig.Move(400, 530);
        rig.Tick();

        change(rig);
        rig.Tick();

        Assert.True(rig.Journal.SequenceEqual(["W:enter", "W:exit"]), $"{name}: {string.Join(", ", rig.Journal)}");
    }

    /// <summary>
    /// The smaller z is the nearer shape. Both creation orders are tried, so that the order in
    /// which the shapes were made cannot decide the result.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_two_overlapping_world_shapes_in_one_draw_order_the_nearer_takes_the_press(bool nearerFirst)
    {
        var rig = new PointerRig();
        SceneObject Shape(string name, float z)
        {
            var shape = rig.WorldObject(name, new System.Numerics.Vector2(2f, 0f), System.Numerics.Vector2.One);
            shape.Transform.Position = new System.Numerics.Vector3(2f, 0f, z);
            return shape;
        }

        if (nearerFirst) { Shape("Near", -1f); Shape("Far", 1f); }
        else { Shape("Far", 1f); Shape("Near", -1f); }

        // World (2, 0) appears at 400 + 2 × 100 = 600 across and 300 down, the middle of both
        // shapes.
        rig.Tap(600, 300);

        Assert.Equal(["Near:enter", "Near:down(Left)", "Near:up(Left)", "Near:click(Left)"], rig.Journal);
    }

    /// <summary>
    /// Hands scripts the element they deactivate, destroy or disable while it is pressed.
    /// </summary>
    public sealed record Layout(SceneObject A);

    /// <summary>
    /// Creation order matters: later siblings lie on top, so T must follow A and N must follow B. C
    /// has an image but no recorder and P the reverse, so a hit on C can only be noted by its
    /// parent.
    /// </summary>
    private static Layout Build(PointerRig rig)
    {
        var a = rig.Element("A", 100, 100, 100, 100);
        rig.Element("T", 150, 150, 100, 100);
        rig.Element("B", 500, 100, 100, 100);
        rig.Element("N", 500, 100, 100, 100, target: false);
        var p = rig.Element("P", 600, 300, 100, 100, image: false);
        rig.Element("C", 0, 0, 100, 100, parent: p, recorder: false);
        rig.Element("U", 350, 450, 100, 50);
        rig.WorldObject("W", new System.Numerics.Vector2(0f, -2f), System.Numerics.Vector2.One);
        return new Layout(a);
    }
}
