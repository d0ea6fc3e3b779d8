/*
 * Checks the playback of FrameAnimator: when it changes frames, how stepping, seeking, pausing and
 * stopping behave, and which texture the UIImage shows. Make builds an object with an image and an
 * animator over three textures; Step ticks the world with a chosen frame length, and the tests
 * compare CurrentFrame and the shown texture with the list. At the default rate a frame lasts two
 * ticks of 1/16 s, on which many of the step counts rest.
 */
using System.Drawing;
using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.UI;
using Color = Kiv.Engine.Color;

namespace Kiv.Framework.Tests.Unit;

public sealed class FrameAnimatorTests : FrameworkTest
{
    /// <summary>
    /// Told apart by reference. xUnit makes a new instance of the class for each test, so a test
    /// may change the list without disturbing the others.
    /// </summary>
    private readonly List<Texture> textures = Enumerable.Range(0, 3).Select(i => Texture.Solid(4, 4, new Color(i / 3f, 0f, 0f))).ToList();

    /// <summary>
    /// Stays null when Make is told to leave the image out, and Shown cannot be read then.
    /// </summary>
    private UIImage image = null!;

    private FrameAnimator Make(Action<FrameAnimator>? configure = null, bool withImage = true)
    {
        var obj = new SceneObject(World, "Animation");
        if (withImage) image = obj.AddComponent<UIImage>();
        return obj.AddComponent<FrameAnimator>(a =>
        {
            a.frameTextures = textures;
            configure?.Invoke(a);
        });
    }

    private void Step(float delta, int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(delta);
    }

    private Texture? Shown => image.Sprite?.Texture;

    /// <summary>
    /// ticksPerStep is the interval over the tick, rounded up: at rate 10, 0.1 / 0.0625 = 1.6 gives
    /// 2. Leftover time is dropped: after five ticks 0.3125 s have passed, yet 5 / 2 = 2 steps are
    /// expected, not 3. At rate 60 several intervals fit into one tick, but only one step is made.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f / 16f, 2)]
    [InlineData(4f, 1f / 16f, 4)]
    [InlineData(16f, 1f / 16f, 1)]
    [InlineData(60f, 1f / 16f, 1)]
    [InlineData(1f, 0.25f, 4)]
    public void Each_frame_stays_at_least_one_interval_and_at_most_one_step_happens_per_engine_frame(float rate, float delta, int ticksPerStep)
    {
        Make(a => a.frameRate = rate);
        for (var tick = 1; tick <= 24; tick++)
        {
            Step(delta);
            var expected = tick / ticksPerStep % 3;
            // With no sprite yet, -1 makes the comparison fail cleanly instead of throwing on
            // null.
            Assert.Equal(expected, image.Sprite is null ? -1 : textures.IndexOf(image.Sprite.Texture));
        }
    }

    [Fact]
    public void Played_once_it_stops_on_the_last_frame_after_showing_it_for_one_interval()
    {
        var animator = Make(a => a.loop = false);
        // Four ticks make two steps, which reach the last frame; it still counts as playing until
        // that frame has had its own interval.
        Step(0.0625f, 4);
        Assert.Equal(2, animator.CurrentFrame);
        Assert.True(animator.IsPlaying);
        Step(0.0625f, 2);
        Assert.False(animator.IsPlaying);
        Assert.Equal(2, animator.CurrentFrame);
        Assert.Same(textures[2], Shown);

        // Play does not rewind: it goes on from the last frame and stops again after one more
        // interval.
        animator.Play();
        Step(0.0625f, 2);
        Assert.False(animator.IsPlaying);
        Assert.Equal(2, animator.CurrentFrame);
    }

    /// <summary>
    /// Redrawn tells whether Act has to set the image.
    /// </summary>
    public sealed record StepCase(string Name, bool Loop, int From, Action<FrameAnimator> Act, int Frame, bool Redrawn)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Seeks outside the list are ignored, not clamped: SetFrame(3) from frame 1 stays at 1 instead
    /// of going to 2. Without looping, a step past either end neither moves nor redraws.
    /// </summary>
    public static TheoryData<StepCase> StepCases =>
    [
        new("next", true, 1, a => a.NextFrame(), 2, true),
        new("next past the end, looping", true, 2, a => a.NextFrame(), 0, true),
        new("next past the end, once", false, 2, a => a.NextFrame(), 2, false),
        new("back", true, 1, a => a.PreviousFrame(), 0, true),
        new("back past the start, looping", true, 0, a => a.PreviousFrame(), 2, true),
        new("back past the start, once", false, 0, a => a.PreviousFrame(), 0, false),
        new("seek", true, 0, a => a.SetFrame(2), 2, true),
        new("seek below", true, 1, a => a.SetFrame(-1), 1, false),
        new("seek past", true, 1, a => a.SetFrame(3), 1, false),
    ];

    [Theory]
    [MemberData(nameof(StepCases))]
    public void Steps_and_seeks_keep_within_the_list(StepCase c)
    {
        var animator = Make(a =>
        {
            a.loop = c.Loop;
            a.playOnStart = false;
        });
        Step(0.0625f);
        animator.SetFrame(c.From);
        // Placed after the seek to the starting frame, so a redraw replaces it and its survival
        // proves that there was none.
        var marker = Sprite.Whole(Texture.Solid(2, 2, Color.Black));
        image.Sprite = marker;

        c.Act(animator);

        Assert.Equal(c.Frame, animator.CurrentFrame);
        if (c.Redrawn) Assert.Same(textures[c.Frame], Shown);
        else Assert.Same(marker, image.Sprite);
        Assert.False(animator.IsPlaying);
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(-5f, 0.1f)]
    [InlineData(20f, 20f)]
    public void The_rate_set_in_code_is_at_least_0_1(float asked, float rate)
    {
        var animator = Make();
        animator.SetFrameRate(asked);
        Assert.Equal(rate, animator.frameRate);
    }

    [Fact]
    public void A_slower_rate_takes_effect_at_once_and_a_rate_of_0_typed_in_the_scene_means_0_1_s()
    {
        var animator = Make();
        Step(0.0625f);
        // Held at 0.1 frames per second, an interval of 10 s, so the 2 s that follow change
        // nothing.
        animator.SetFrameRate(0f);
        Step(0.25f, 8);
        Assert.Equal(0, animator.CurrentFrame);

        // Written straight to the field, 0 gets past the floor in SetFrameRate and gives an
        // interval of 0.1 s, a hundredth of the one before, so two ticks are enough.
        animator.frameRate = 0f;
        animator.OnSettingEdited();
        Step(0.0625f, 2);
        Assert.Equal(1, animator.CurrentFrame);
    }

    [Fact]
    public void Time_scale_0_freezes_it_and_pause_keeps_the_timer_while_stop_resets_it()
    {
        var animator = Make();
        Step(0.0625f);
        World.Clock.TimeScale = 0f;
        Step(0.0625f, 10);
        Assert.Equal(0, animator.CurrentFrame);

        World.Clock.TimeScale = 1f;
        animator.Pause();
        animator.Resume();
        // The 0.0625 s from before the pause and this tick make 0.125 s, enough for a step. A
        // timer cleared by Pause would leave frame 0.
        Step(0.0625f);
        Assert.Equal(1, animator.CurrentFrame);
        Step(0.0625f);
        // Half an interval has gathered on frame 1. Had Stop kept it, the tick after Play would
        // move on to frame 2.
        animator.Stop();
        animator.Play();
        Step(0.0625f);
        Assert.Equal(1, animator.CurrentFrame);
    }

    [Fact]
    public void An_empty_list_plays_nothing_and_frames_set_later_show_frame_0_without_playing()
    {
        var animator = Make(a => a.frameTextures = new List<Texture>());
        Step(0.0625f);
        // With no frames these four calls must do nothing, without throwing.
        animator.Play();
        animator.Resume();
        animator.NextFrame();
        animator.PreviousFrame();
        Assert.False(animator.IsPlaying);
        Assert.Null(image.Sprite);

        animator.SetFrames(textures);
        // The first texture shows from the call itself, with no tick in between.
        Assert.Same(textures[0], Shown);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void SetFrames_refuses_no_list()
    {
        var animator = Make();
        Assert.Throws<ArgumentNullException>(() => animator.SetFrames(null!));
        // The old list is still in place, so the argument is checked before it is assigned.
        Assert.Same(textures, animator.frameTextures);
    }

    [Fact]
    public void A_long_loop_reuses_one_sprite_per_texture_and_an_empty_entry_keeps_the_picture()
    {
        textures.Add(null!);
        var animator = Make(a => a.frameRate = 16f);
        // Compares by reference, so a sprite made anew for each showing would be counted. One step
        // per tick passes the four entries 100 times, and only three sprites may turn up.
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < 400; i++)
        {
            Step(0.0625f);
            seen.Add(image.Sprite!);
            if (animator.CurrentFrame == 3) Assert.Same(textures[2], Shown);
        }

        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Without_an_image_it_reports_and_still_counts_frames()
    {
        var animator = Make(withImage: false);
        // Two ticks make one step, so the count moves on although there is nothing to draw on, and
        // the error is logged once, not per frame.
        Step(0.0625f, 2);
        Assert.Equal(["FrameAnimator需要Image组件!"], Errors);
        Assert.True(animator.CurrentFrame > 0);
    }

    /// <summary>
    /// Only the first row meets both conditions; in the others PreviewFrame leaves frame 0.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 0)]
    public void A_preview_seeks_only_in_a_development_run_before_the_game_runs(bool editor, bool running, int frame)
    {
        World.Settings.IsEditor = editor;
        var animator = Make(a => a.playOnStart = false);
        // The first tick starts the component, which is what counts as the game running.
        if (running) Step(0.0625f);
        animator.PreviewFrame(2);
        Assert.Equal(frame, animator.CurrentFrame);
    }
}
