/*
 * Checks how ToggleBase answers presses, value changes, greying and destruction. Each test calls
 * Make first, which creates the toggle under a pointer already in place and journals every value
 * change as "on" or "off". Tests then press, release and step frames of 1/16 s, and compare the
 * scale, the image colour and the journal. The number of steps matters, since it decides whether a
 * tween has ended or is still running.
 */
using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.UI;
using Kiv.Tweens;

namespace Kiv.Framework.Tests.Unit;

public sealed class ToggleBaseTests : ControlTest
{
    /// <summary>
    /// Far enough from Grey to tell apart: the channels differ by 0.4 + 0.3 + 0.2 = 0.9 in sum,
    /// against a tolerance of 0.0001.
    /// </summary>
    private static readonly Color Normal = new(0.9f, 0.8f, 0.3f, 1f);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private ToggleBase toggle = null!;

    private Vector3 Scale => toggle.Transform.LocalScale;

    /// <summary>A toggle scaled 2 in the scene, 100×100 at (100, 100), the pointer over it.</summary>
    private void Make(bool image = true)
    {
        var obj = Element("Toggle", 100, 100, 100, 100, image ? Normal : null);
        // Set before the component is added, so that 2 becomes the creation scale: a press then
        // aims at 2 × 0.95 = 1.9.
        obj.Transform.LocalScale = new Vector3(2f);
        toggle = obj.AddComponent<ToggleBase>();
        toggle.ValueChanged.AddListener(on => Journal.Add(on ? "on" : "off"));
        Move(150, 150);
        Step();
    }

    private void Click()
    {
        Press();
        Release();
        Step();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_press_shrinks_to_0_95_of_the_creation_scale_and_the_release_springs_back_in_any_time_scale(float timeScale)
    {
        Make();
        // At time scale 0 the tweens must still advance, so they cannot depend on scaled time.
        World.Clock.TimeScale = timeScale;
        Press();
        // Three frames are 3/16 = 0.1875 s, enough for the press tween to finish; the eight after
        // the release give it 0.5 s.
        Step(3);
        AssertNear(new Vector3(1.9f), Scale);

        Release();
        Step(8);
        AssertNear(new Vector3(2f), Scale);
        Assert.Equal(["on"], Journal);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void The_on_state_set_from_code_runs_the_value_change_tween()
    {
        Make();
        // A scale that is neither the resting 2 nor the pressed 1.9, so a return to 2 proves the
        // tween ran.
        toggle.Transform.LocalScale = new Vector3(3f);
        toggle.IsOn = true;
        Step(8);
        AssertNear(new Vector3(2f), Scale);
    }

    [Fact]
    public void Without_animation_nothing_tweens_while_clicks_still_flip_it()
    {
        Make();
        toggle.SetAnimation(false);
        Press();
        Step(3);
        Release();
        Step();

        AssertNear(new Vector3(2f), Scale);
        Assert.Equal(0, Tweening.RunningCount);
        Assert.True(toggle.IsOn);
    }

    public sealed record GreyCase(string Name, Action<ToggleBase> Act, bool Animates)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<GreyCase> GreyCases =>
    [
        new("SetGray", t => t.SetGray(true), Animates: true),
        new("SetGrayDisable", t => t.SetGrayDisable(true), Animates: false),
        new("SetGrayImmediate", t => t.SetGrayImmediate(true), Animates: true),
    ];

    [Theory]
    [MemberData(nameof(GreyCases))]
    public void Greying_takes_clicks_away_until_it_is_undone(GreyCase c)
    {
        Make();
        c.Act(toggle);
        // Two frames, 0.125 s, are enough for each case to reach the full grey.
        Step(2);
        AssertNear(Grey, toggle.GetComponent<UIImage>()!.Color);
        Assert.True(toggle.IsGrayed());
        Assert.False(toggle.Interactable);

        Press();
        Step(3);
        Release();
        Step();
        AssertNear(new Vector3(2f), Scale);
        Assert.Empty(Journal);
    }

    /// <summary>Interactable again but still marked grey: clicks flip it with the value-change tween, yet the press gives no feedback.</summary>
    [Fact]
    public void A_grey_toggle_made_interactable_by_hand_flips_without_press_feedback()
    {
        Make();
        toggle.SetGrayImmediate(true);
        toggle.Interactable = true;
        Press();
        Step(3);
        AssertNear(new Vector3(2f), Scale);

        Release();
        // One frame only: the value-change tween must still be running when it is counted below.
        Step();
        Assert.Equal(["on"], Journal);
        Assert.True(Tweening.RunningCount > 0);
    }

    [Fact]
    public void Ungreying_restores_colour_clicks_and_feedback()
    {
        Make();
        toggle.SetGrayDisable(true);
        toggle.SetGrayDisable(false);
        Step(2);
        AssertNear(Normal, toggle.GetComponent<UIImage>()!.Color);
        Assert.False(toggle.IsGrayed());

        Press();
        Step(3);
        AssertNear(new Vector3(1.9f), Scale);
    }

    /// <summary>
    /// Greying works through the image, so without one the toggle is neither marked grey nor made
    /// uninteractable.
    /// </summary>
    [Fact]
    public void Without_an_image_the_grey_operations_change_nothing()
    {
        Make(image: false);
        toggle.SetGray(true);
        toggle.SetGrayImmediate(true);
        Assert.False(toggle.IsGrayed());
        Assert.True(toggle.Interactable);
    }

    [Fact]
    public void Setting_the_scale_at_once_stops_a_running_press_tween()
    {
        Make();
        Press();
        Step(2);
        // Comes two frames into the press with the pointer still down. A tween left running would
        // pull the scale away from 2 during the next three frames.
        toggle.SetScaleImmediate(true);
        Step(3);
        AssertNear(new Vector3(2f), Scale);
    }

    [Fact]
    public void Destruction_removes_its_listener_and_stops_its_scale_tweens()
    {
        Make();
        Press();
        Step(2);
        // Read before the destruction, because the count includes the journal's listener from
        // Make, which must remain; only the toggle's own goes.
        var listeners = toggle.ValueChanged.ListenerCount;
        EngineObject.Destroy(toggle);
        Step();
        Assert.Equal(listeners - 1, toggle.ValueChanged.ListenerCount);
        // The scale stays wherever the tween was cut off, so it is compared with itself, exactly,
        // and not with a known value.
        var scale = Scale;
        Step(3);
        Assert.Equal(scale, Scale);
    }
}
