/*
 * Checks how buttons and toggles answer the pointer and how their state tints the graphic beside
 * them. Most tests place an element 100 wide and high at (100, 100) through a PointerRig, play
 * moves, presses and taps, and then read the listeners' results or the tint. Moves and presses are
 * followed by a tick before the outcome is read. The point (700, 500) stands for a pointer that
 * has left the element.
 */
namespace Kiv.Engine.UI.Tests;

public sealed class SelectableTests
{
    /// <summary>Declares the exit interface again with a new handler, and overrides down calling the base first.</summary>
    private sealed class RedeclaredButton : UIButton, IPointerExitReceiver
    {
        public List<string> Journal { get; } = new();

        public override void OnPointerDown(PointerEvent e)
        {
            // Running the base first means the journal sees its effect: IsPointerDown is already
            // true.
            base.OnPointerDown(e);
            Journal.Add($"down, base pressed={IsPointerDown}");
        }

        /// <summary>
        /// Because the class lists the interface again, calls through IPointerExitReceiver land
        /// here and not in the base method. The base handler never runs, which is why
        /// IsPointerInside is still true in the entry; without the interface in the class header,
        /// this method would merely hide the base one.
        /// </summary>
        public new void OnPointerExit(PointerEvent e) => Journal.Add($"new exit, base inside={IsPointerInside}");
    }

    [Fact]
    public void A_redeclared_interface_with_a_new_handler_replaces_the_base_handler_and_overrides_run_after_the_base()
    {
        var rig = new PointerRig();
        var obj = rig.Element("R", 100, 100, 100, 100, recorder: false);
        var button = obj.AddComponent<RedeclaredButton>();

        rig.Move(120, 120);
        rig.Press();
        rig.Tick();
        // Leaves the element with the button still held, which raises the exit.
        rig.Move(700, 500);
        rig.Tick();

        Assert.Equal(["down, base pressed=True", "new exit, base inside=True"], button.Journal);
    }

    public static TheoryData<string, Action<UIButton>, int> ClickCases => new()
    {
        { "interactable", _ => { }, 1 },
        { "not interactable", b => b.Interactable = false, 0 },
        { "component disabled", b => b.Enabled = false, 0 },
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_button_clicks_only_while_interactable(string name, Action<UIButton> setup, int clicks)
    {
        var rig = new PointerRig();
        var button = rig.Element("B", 100, 100, 100, 100, recorder: false).AddComponent<UIButton>();
        var count = 0;
        button.Click.AddListener(() => count++);
        // Applied after the listener is attached, so a count of 0 means that the click was
        // withheld.
        setup(button);

        rig.Tap(150, 150);

        Assert.True(count == clicks, name);
    }

    [Fact]
    public void A_toggle_flips_on_clicks_and_reports_each_change_once()
    {
        var rig = new PointerRig();
        var toggle = rig.Element("T", 100, 100, 100, 100, recorder: false).AddComponent<UIToggle>();
        var changes = new List<bool>();
        toggle.ValueChanged.AddListener(changes.Add);

        rig.Tap(150, 150);
        Assert.True(toggle.IsOn);
        rig.Tap(150, 150);
        // The second tap already turned it off, so this assignment changes nothing and must not be
        // reported.
        toggle.IsOn = false;
        // Turns it on silently. The last tap then finds it not interactable and leaves it on, so
        // the reports stay at true, false from the first two taps.
        toggle.SetIsOnWithoutNotify(true);
        toggle.Interactable = false;
        rig.Tap(150, 150);

        Assert.True(toggle.IsOn);
        Assert.Equal([true, false], changes);
    }

    public static TheoryData<string, Action<PointerRig>, Color> TintCases => new()
    {
        { "normal", _ => { }, Color.White },
        { "pressed and inside", r => { r.Move(150, 150); r.Press(); r.Tick(); }, new Color(0.78f, 0.78f, 0.78f) },
        { "pressed, pointer gone", r => { r.Move(150, 150); r.Press(); r.Tick(); r.Move(700, 500); r.Tick(); }, Color.White },
    };

    /// <summary>
    /// A press tints only while the pointer is inside: once it has left, the tint is white again
    /// even though the button is held.
    /// </summary>
    [Theory]
    [MemberData(nameof(TintCases))]
    public void Colour_tint_follows_the_state_and_multiplies_the_graphic_colour(string name, Action<PointerRig> script, Color tint)
    {
        var rig = new PointerRig();
        var obj = rig.Element("S", 100, 100, 100, 100, recorder: false);
        var image = obj.GetComponent<UIImage>()!;
        // A colour other than white shows that the tint multiplies and does not replace: pressed,
        // (1, 0.5, 0.5) becomes (0.78, 0.39, 0.39).
        image.Color = new Color(1f, 0.5f, 0.5f);
        obj.AddComponent<UIButton>();

        script(rig);
        var surface = new FakeSurface(800, 600);
        rig.World.Draw(surface);

        Assert.True(image.StateTint == tint, name);
        Assert.Equal(new Color(1f, 0.5f, 0.5f) * tint, surface.Fills[^1].Color);
    }

    [Fact]
    public void A_disabled_look_while_not_interactable_and_none_without_a_transition()
    {
        var rig = new PointerRig();
        var obj = rig.Element("S", 100, 100, 100, 100, recorder: false);
        var button = obj.AddComponent<UIButton>(b => b.Interactable = false);
        var image = obj.GetComponent<UIImage>()!;
        // Read without a tick or a draw in between, so the tint must be set as soon as the
        // component is added.
        Assert.Equal(button.DisabledColor, image.StateTint);

        // Dropping the transition must also take back the tint already applied, though the button
        // is still not interactable.
        button.Transition = SelectableTransition.None;
        Assert.Equal(Color.White, image.StateTint);
    }
}
