using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.UI;

namespace Kiv.Framework.Tests.Unit;

public sealed class CanvasButtonTests : ControlTest
{
    /// <summary>
    /// The colour the button is created with, and so the one that un-greying has to restore.
    /// </summary>
    private static readonly Color Normal = new(0.2f, 0.6f, 1f, 1f);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Filled by Make, or by the test that builds its own button; ButtonObject and Scale can be
    /// used only after that.
    /// </summary>
    private SceneObject? buttonObject;

    public static TheoryData<CanvasButtonKind> Kinds => new(CanvasButtonKind.Both);

    /// <summary>
    /// Pairs the kinds with the cases, kind by kind, so n cases give n rows for each kind.
    /// </summary>
    private static TheoryData<CanvasButtonKind, T> Cross<T>(IEnumerable<T> cases)
    {
        var data = new TheoryData<CanvasButtonKind, T>();
        foreach (var kind in CanvasButtonKind.Both)
        {
            foreach (var c in cases) data.Add(kind, c);
        }

        return data;
    }

    private SceneObject ButtonObject => buttonObject!;

    private Vector3 Scale => ButtonObject.Transform.LocalScale;

    /// <summary>A 200×80 button at (100, 100) with callbacks noting into the journal; the pointer rests over it.</summary>
    private CanvasButtonKind.Ops Make(CanvasButtonKind kind, bool mask = false)
    {
        buttonObject = Element("Button", 100, 100, 200, 80, Normal);
        // The fill lock works on a child named MaskImage. It starts hidden, so a test can see the
        // lock show it, and it exists before the button component is added.
        if (mask)
        {
            var child = Element("MaskImage", 0, 0, 200, 80, new Color(0f, 0f, 0f, 0.5f), ButtonObject);
            child.GetComponent<UIImage>()!.Type = UIImageType.Filled;
            child.SetActive(false);
        }

        var ops = kind.Add(ButtonObject);
        ops.Start.AddListener(Note("start"));
        ops.Repeat.AddListener(Note("repeat"));
        ops.End.AddListener(Note("end"));
        ops.Button.Click.AddListener(Note("click"));
        // The button spans x 100 to 300 and y 100 to 180, so this is its centre, while the (600,
        // 500) used for leaving lies well outside.
        Move(200, 140);
        // One frame lets the pointer enter the button before a test presses it.
        Step();
        return ops;
    }

    [Theory]
    [MemberData(nameof(ReleaseCases))]
    public void A_press_shrinks_a_scaling_button_and_the_release_springs_it_back_clicking_only_over_it(CanvasButtonKind kind, bool releasedInside)
    {
        Make(kind);
        // A tween advances from the frame after the one that made it: 0.1 s takes two more frames, 0.4 s seven.
        Press();
        Step(3);
        AssertNear(new Vector3(kind.Scales ? 0.95f : 1f), Scale);

        // Move and release are queued with no Step between them, so one frame has to sort out
        // both.
        if (!releasedInside) Move(600, 500);
        Release();
        // One frame handles the release and seven play the return: 7/16 = 0.4375 s covers 0.4 s,
        // where six would give only 0.375 s.
        Step(8);

        AssertNear(Vector3.One, Scale);
        Assert.Equal(releasedInside ? ["click"] : [], Journal);
    }

    public static TheoryData<CanvasButtonKind, bool> ReleaseCases => Cross([true, false]);

    [Fact]
    public void A_button_scaled_2_in_the_scene_presses_to_0_95_and_rests_at_1()
    {
        // Built by hand because the scale has to be 2 before the button component is added.
        buttonObject = Element("Button", 100, 100, 200, 80, Normal);
        ButtonObject.Transform.LocalScale = new Vector3(2f);
        ButtonObject.AddComponent<ButtonBase>();
        Move(200, 140);
        Step();
        Press();
        Step(3);
        // The pressed scale is an absolute value: as a factor on the scene's scale it would be 1.9
        // here, and the release would go back to 2.
        AssertNear(new Vector3(0.95f), Scale);
        Release();
        Step(8);
        AssertNear(Vector3.One, Scale);
    }

    /// <summary>Delay 0.5 s, interval 0.25 s: the start and first repeat come 8 frames after the press at time scale 1, then a repeat every 4.</summary>
    [Theory]
    [MemberData(nameof(LongPressCases))]
    public void A_long_press_starts_after_its_delay_repeats_at_its_interval_in_scaled_time_and_ends_before_the_click(
        CanvasButtonKind kind, (float TimeScale, int Held, int Repeats) c)
    {
        var ops = Make(kind);
        ops.EnableLongPress(0.5f, 0.25f);
        World.Clock.TimeScale = c.TimeScale;
        Press();
        // This frame takes in the press; Held counts the frames after it.
        Step();
        Step(c.Held);
        // The release wins over the timer within a frame: with 7 frames held it is handled in the
        // eighth, where the start would be due, and yet only a click comes.
        Release();
        Step();

        string[] expected = c.Repeats == 0 ? ["click"] : ["start", .. Enumerable.Repeat("repeat", c.Repeats), "end", "click"];
        Assert.Equal(expected, Journal);
    }

    /// <summary>
    /// At time scale 1 the repeats fall on frames 8, 12 and 16, so 15 frames hold two and 16 hold
    /// three. At 0.5 they move to 16, 24 and 32, and at 0 the delay never runs out.
    /// </summary>
    public static TheoryData<CanvasButtonKind, (float, int, int)> LongPressCases => Cross<(float, int, int)>(
    [
        (1f, 7, 0),
        (1f, 8, 1),
        (1f, 15, 2),
        (1f, 16, 3),
        (0.5f, 15, 0),
        (0.5f, 16, 1),
        (0.5f, 32, 3),
        (0f, 40, 0),
    ]);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Leaving_during_a_long_press_ends_it_at_the_exit_and_the_release_elsewhere_clicks_nothing(CanvasButtonKind kind)
    {
        var ops = Make(kind);
        ops.EnableLongPress(0.5f, 0.25f);
        Press();
        // The press frame and nine more: the start and first repeat came on the eighth, and the
        // next repeat would be due on the twelfth.
        Step(10);
        Move(600, 500);
        Step();
        Assert.Equal(["start", "repeat", "end"], Journal);

        // The exit alone restores the scale, while the pointer is still held down.
        Step(4);
        AssertNear(Vector3.One, Scale);
        Release();
        // Longer than the delay, so a long press left alive would show up as another start.
        Step(20);
        Assert.Equal(["start", "repeat", "end"], Journal);
    }

    /// <summary>Feedback off but interactable again: the release still ends the waiting long press, so nothing repeats with no pointer held.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_release_ends_the_long_press_also_while_feedback_is_off(CanvasButtonKind kind)
    {
        var ops = Make(kind);
        ops.EnableLongPress(0.5f, 0.25f);
        Press();
        Step();
        ops.SetGrayDisable(true, 0f);
        // Turned back on so that being non-interactable cannot be what keeps the callbacks silent;
        // the release has to have ended the wait.
        ops.Button.Interactable = true;
        Release();
        Step(40);

        Assert.DoesNotContain("start", Journal);
        Assert.DoesNotContain("repeat", Journal);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void At_time_scale_0_the_press_tweens_play_but_a_timed_lock_never_runs_out(CanvasButtonKind kind)
    {
        var ops = Make(kind);
        World.Clock.TimeScale = 0f;
        Press();
        Step(3);
        AssertNear(new Vector3(kind.Scales ? 0.95f : 1f), Scale);
        Release();
        Step(8);
        AssertNear(Vector3.One, Scale);

        // Press tweens run on unscaled time and the lock on scaled time. The 40 frames would make
        // 2.5 s at time scale 1, far beyond the 100 ms asked for, but add nothing at 0.
        var task = OnLoop(() => ops.SetDelayActive(100));
        Step(40);
        Assert.False(task.IsCompleted);
        Assert.False(ops.Button.Interactable);
    }

    public sealed record FeedbackCase(string Name, Action<CanvasButtonKind.Ops> Act, string[] Expected)
    {
        /// <summary>
        /// Gives the row a readable name in the test results.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>Held 9 frames with delay 0.5 s and interval 0.25 s: a long press that has started and repeated once.</summary>
    [Theory]
    [MemberData(nameof(FeedbackCases))]
    public void A_grey_or_merely_non_interactable_button_still_shrinks_springs_back_and_sounds(CanvasButtonKind kind, FeedbackCase c)
    {
        using var sounds = new ClickSounds(World, "OnClickButton");
        var ops = Make(kind);
        ops.EnableLongPress(0.5f, 0.25f);
        c.Act(ops);
        Press();
        Step(3);
        AssertNear(new Vector3(kind.Scales ? 0.95f : 1f), Scale);
        Step(6);
        Release();
        var played = ClickHeard();
        Step(8);
        Assert.True(played);
        AssertNear(Vector3.One, Scale);
        Assert.Equal(c.Expected, Journal);
    }

    /// <summary>
    /// Grey alone changes the colour, so the callbacks all come. Interactable = false silences the
    /// long press and the click, but not the scaling or the sound.
    /// </summary>
    public static TheoryData<CanvasButtonKind, FeedbackCase> FeedbackCases => Cross<FeedbackCase>(
    [
        new("grey", o => o.SetGray(true, 0.1f), ["start", "repeat", "end", "click"]),
        new("not interactable", o => o.Button.Interactable = false, []),
    ]);

    /// <summary>The release ends the stalled long press even with feedback off, so its end comes there, not at the exit.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Grey_disabling_during_a_long_press_stops_the_repeats_and_the_release_only_ends_it(CanvasButtonKind kind)
    {
        var ops = Make(kind);
        ops.EnableLongPress(0.5f, 0.25f);
        Press();
        Step(9);
        ops.SetGrayDisable(true, 0f);
        // Runs to the sixteenth frame after the press, past the repeats that would be due on the
        // twelfth and sixteenth.
        Step(8);
        Assert.Equal(["start", "repeat"], Journal);

        Release();
        Step(8);
        Assert.Equal(["start", "repeat", "end"], Journal);
        // With feedback off the release starts no spring-back, so a scaling button keeps its
        // pressed size.
        AssertNear(new Vector3(kind.Scales ? 0.95f : 1f), Scale);
        Move(600, 500);
        Step();
        Assert.Equal(["start", "repeat", "end"], Journal);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_end_of_a_lock_gives_clicks_and_feedback_back_while_a_grey_set_during_it_stays(CanvasButtonKind kind)
    {
        var ops = Make(kind);
        // The lock takes 16 frames, here split into 4 before the grey and 12 after it.
        var task = OnLoop(() => ops.SetDelayActive(1000));
        Step(4);
        ops.SetGrayDisable(true, 0.1f);
        Step(12);
        Assert.True(task.IsCompletedSuccessfully);
        // The end of the lock turns Interactable on even though SetGrayDisable turned it off
        // meanwhile; the colour is left as it is.
        Assert.True(ops.Button.Interactable);
        AssertNear(Grey, ButtonObject.GetComponent<UIImage>()!.Color);

        Press();
        Step(3);
        AssertNear(new Vector3(kind.Scales ? 0.95f : 1f), Scale);
        Release();
        Step();
        Assert.Equal(["click"], Journal);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_grey_disabled_button_neither_scales_nor_clicks(CanvasButtonKind kind)
    {
        var ops = Make(kind);
        ops.SetGrayDisable(true, 0.1f);
        // No frame passes between the grey and the press, so feedback and clicks must be off from
        // the call on, not from the end of the 0.1 s tween.
        Press();
        Step(2);
        Release();
        Step(2);

        AssertNear(Vector3.One, Scale);
        Assert.Empty(Journal);
        Assert.False(ops.Button.Interactable);
    }

    /// <summary>
    /// Frames is how far to step between Act and the checks; 0 demands the result from the call
    /// itself, with no tick.
    /// </summary>
    public sealed record GreyCase(string Name, Action<CanvasButtonKind.Ops> Act, int Frames, Color Expected, bool Interactable, float TimeScale = 1f)
    {
        public override string ToString() => Name;
    }

    [Theory]
    [MemberData(nameof(GreyCases))]
    public void Grey_states_tween_or_set_the_fixed_grey_and_back_to_the_creation_colour(CanvasButtonKind kind, GreyCase c)
    {
        var ops = Make(kind);
        World.Clock.TimeScale = c.TimeScale;
        c.Act(ops);
        Step(c.Frames);

        AssertNear(c.Expected, ButtonObject.GetComponent<UIImage>()!.Color);
        Assert.Equal(c.Interactable, ops.Button.Interactable);
    }

    /// <summary>
    /// Act runs between frames, so the first step already advances the tween, and two make 0.125 s,
    /// past its 0.1 s. In the un-grey rows both calls come before any step, and the later one
    /// decides. The row at time scale 0 shows that the colour tween runs on unscaled time.
    /// </summary>
    public static TheoryData<CanvasButtonKind, GreyCase> GreyCases => Cross<GreyCase>(
    [
        // One frame of 1/16 s into 0.1 s: out-quad of 0.625.
        new("grey, one frame in", o => o.SetGray(true, 0.1f), 1, Color.Lerp(Normal, Grey, 1f - (0.375f * 0.375f)), true),
        new("grey over 0.1 s", o => o.SetGray(true, 0.1f), 2, Grey, true),
        new("grey at time scale 0", o => o.SetGray(true, 0.1f), 2, Grey, true, 0f),
        new("grey in no time", o => o.SetGray(true, 0f), 1, Grey, true),
        new("grey and disable", o => o.SetGrayDisable(true, 0.1f), 2, Grey, false),
        new("grey at once", o => o.SetGrayImmediate(true), 0, Grey, true),
        new("un-grey", o => { o.SetGray(true, 0.1f); o.SetGray(false, 0.1f); }, 2, Normal, true),
        new("un-grey and enable", o => { o.SetGrayDisable(true, 0.1f); o.SetGrayDisable(false, 0.1f); }, 2, Normal, true),
        new("un-grey at once", o => { o.SetGrayImmediate(true); o.SetGrayImmediate(false); }, 0, Normal, true),
    ]);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_fill_lock_shows_the_mask_running_down_in_scaled_time_and_unlocks_when_its_delay_ends(CanvasButtonKind kind)
    {
        var ops = Make(kind, mask: true);
        var mask = ButtonObject.FindChild("MaskImage")!;
        World.Clock.TimeScale = 0.5f;
        var task = OnLoop(() => ops.SetDelayFill(1000));
        // Showing the mask and locking happen in the call itself, before any frame has passed.
        Assert.True(mask.ActiveSelf);
        Assert.False(ops.Button.Interactable);

        // Half of the lock in scaled time (16 frames of 1/32 s): out-cubic of 0.5 leaves 0.125 of the fill.
        Step(16);
        AssertNear(0.125f, mask.GetComponent<UIImage>()!.FillAmount);
        // Now 31 of the 32 frames that 1 s takes at half speed, one short of the end.
        Step(15);
        Assert.False(ops.Button.Interactable);
        Assert.True(mask.ActiveSelf);

        Step();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(ops.Button.Interactable);
        Assert.False(mask.ActiveSelf);
        Assert.Equal(0f, mask.GetComponent<UIImage>()!.FillAmount);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_lock_takes_no_clicks_and_two_overlapping_locks_unlock_when_the_first_ends(CanvasButtonKind kind)
    {
        var ops = Make(kind);
        OnLoop(() => ops.SetDelayActive(1000));
        Step(8);
        OnLoop(() => ops.SetDelayActive(1000));
        // Falls halfway through the first lock, just after the second began.
        Press();
        Release();
        // Ends the first lock at its sixteenth frame. The second would run for eight more, but
        // does not hold the button back.
        Step(8);
        Assert.Empty(Journal);
        Assert.True(ops.Button.Interactable);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_negative_lock_time_faults_the_task_and_leaves_the_button_locked(CanvasButtonKind kind)
    {
        var ops = Make(kind);
        var task = OnLoop(() => ops.SetDelayActive(-1));
        // The time is refused only after the button has been locked, and the fault skips the
        // unlock, so no amount of stepping frees it.
        Assert.IsType<ArgumentOutOfRangeException>(task.Exception!.InnerException);
        Step(40);
        Assert.False(ops.Button.Interactable);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_fill_lock_without_a_mask_fails_at_once_and_changes_nothing(CanvasButtonKind kind)
    {
        var ops = Make(kind);
        // The missing mask is noticed before the lock is set, which is why the button stays
        // interactable.
        var task = OnLoop(() => ops.SetDelayFill(500));
        // Reading the fault observes it: left unobserved, the finalizer would report it into a later test's log.
        Assert.IsType<InvalidOperationException>(task.Exception!.InnerException);
        Assert.True(ops.Button.Interactable);
    }

    [Theory]
    [MemberData(nameof(DestroyCases))]
    public void A_lock_ending_after_the_button_was_destroyed_leaves_it_alone(CanvasButtonKind kind, bool wholeObject)
    {
        var ops = Make(kind, mask: true);
        var mask = ButtonObject.FindChild("MaskImage")!;
        var task = OnLoop(() => ops.SetDelayFill(500));
        Step(2);
        // Comes 2 frames into a lock of 8; the ten that follow run past its end, so the lock
        // finishes on a dead button and must do so without an error.
        EngineObject.Destroy(wholeObject ? ButtonObject : ops.Button);
        Step(10);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Empty(Errors);
        // The mask dies with the whole object. If only the component goes, the child lives on and
        // has to end up hidden.
        Assert.Equal(!wholeObject, mask.IsAlive());
        if (!wholeObject) Assert.False(mask.ActiveSelf);
    }

    public static TheoryData<CanvasButtonKind, bool> DestroyCases => Cross([true, false]);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Tweens_of_a_destroyed_button_stop_without_a_fault(CanvasButtonKind kind)
    {
        var ops = Make(kind);
        Press();
        Step();
        // Starts a one-second tween just before its target goes, so it has to be dropped rather
        // than run on.
        ops.SetGray(true, 1f);
        EngineObject.Destroy(ButtonObject);
        Step(20);

        Assert.Equal(0, Kiv.Tweens.Tweening.RunningCount);
        Assert.Empty(Errors);
    }

    /// <summary>The package holds only the clips named: a button asking for another name plays nothing.</summary>
    [Theory]
    [MemberData(nameof(SoundCases))]
    public void The_release_plays_the_click_sound_when_a_sound_manager_exists_and_goes_on_without_one(CanvasButtonKind kind, string[]? clips, bool heard)
    {
        using var sounds = clips is null ? null : new ClickSounds(World, clips);
        Make(kind);
        Press();
        Step();
        Release();
        var played = ClickHeard();
        Step(8);
        Assert.Equal(heard, played);
        AssertNear(Vector3.One, Scale);
        Assert.Equal(["click"], Journal);
        if (clips is null) Assert.Empty(Errors);
    }

    /// <summary>
    /// Written out because Cross carries one value per row, while these rows need the clips and the
    /// expected result.
    /// </summary>
    public static TheoryData<CanvasButtonKind, string[]?, bool> SoundCases
    {
        get
        {
            var data = new TheoryData<CanvasButtonKind, string[]?, bool>();
            foreach (var kind in CanvasButtonKind.Both)
            {
                data.Add(kind, ["OnClickButton"], true);
                data.Add(kind, ["Button - High"], false);
                data.Add(kind, null, false);
            }

            return data;
        }
    }
}
