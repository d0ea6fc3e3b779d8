/*
 * Follows scale tweens from creation to their end: which clock drives them, the frame they first
 * advance in, and how they finish, get killed, lose their target or survive a throwing completion.
 * Each test builds a Fixture, starts tweens and counts ticks of 0.125 s, so at time scale 1 a 0.5
 * s tween takes four. Expected values assume linear easing, and exact comparison works because
 * these fractions of two are exact in floats.
 */
using System.Numerics;
using Kiv.Engine;

namespace Kiv.Tweens.Tests.Running;

public sealed class TweenRunTests
{
    // Linear 0 → 1 over 0.5 s, frames of 0.125 s: the scale after each of five frames.
    public static TheoryData<float, bool, float[]> Clocks => new()
    {
        { 1f, false, [0.25f, 0.5f, 0.75f, 1f, 1f] },
        { 0.5f, false, [0.125f, 0.25f, 0.375f, 0.5f, 0.625f] },
        { 0f, false, [0f, 0f, 0f, 0f, 0f] },
        { 1f, true, [0.25f, 0.5f, 0.75f, 1f, 1f] },
        { 0.5f, true, [0.25f, 0.5f, 0.75f, 1f, 1f] },
        { 0f, true, [0.25f, 0.5f, 0.75f, 1f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_do_not(float timeScale, bool unscaled, float[] expected)
    {
        var f = new Fixture(timeScale);
        var target = f.NewTransform();
        // Starting from zero makes the scale equal the tween's progress: at time scale 0.5 a
        // scaled tween gains 0.0625 / 0.5 = 0.125 a frame.
        target.LocalScale = Vector3.Zero;
        target.ScaleTo(1f, 0.5f).IgnoreTimeScale(unscaled);

        var seen = new float[expected.Length];
        for (var i = 0; i < seen.Length; i++)
        {
            f.Tick();
            seen[i] = target.LocalScale.X;
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_advances_in_the_next_one()
    {
        var f = new Fixture();
        var target = f.NewTransform();
        // The tween is created inside frame 1's OnFrame, so that frame leaves the scale at 1 and
        // frame 2 brings it to 1 + 0.125 / 0.5 = 1.25.
        target.SceneObject.AddComponent<Starter>(s => s.Start = () => target.ScaleTo(2f, 0.5f));

        f.Tick();
        Assert.Equal(Vector3.One, target.LocalScale);
        f.Tick();
        Assert.Equal(1.25f, target.LocalScale.X);
    }

    /// <summary>
    /// One tick takes the 0.25 s tween from 1 to 0 halfway, so a plain kill leaves 0.5, while a
    /// completing kill jumps to 0 and runs the callback once.
    /// </summary>
    public static TheoryData<bool, float, int> Kills => new()
    {
        { false, 0.5f, 0 },
        { true, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void Kill_leaves_the_value_where_it_stands_or_completes_it(bool complete, float expectedScale, int expectedCompletions)
    {
        var f = new Fixture();
        var target = f.NewTransform();
        var completions = 0;
        target.ScaleTo(0f, 0.25f).OnComplete(() => completions++);
        // A second target shows that Kill counts and ends only the tweens of the one passed in;
        // this tween finishes by itself in the later ticks, bringing RunningCount to zero.
        f.NewTransform("other").ScaleTo(3f, 0.25f);

        f.Tick();
        Assert.Equal(1, Tweening.Kill(target, complete));
        f.Tick(3);

        Assert.Equal(expectedScale, target.LocalScale.X);
        Assert.Equal(expectedCompletions, completions);
        Assert.Equal(0, Tweening.RunningCount);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_silently()
    {
        var f = new Fixture();
        var target = f.NewTransform();
        var completed = false;
        var tween = target.ScaleTo(0f, 0.5f).OnComplete(() => completed = true);

        f.Tick();
        EngineObject.Destroy(target.SceneObject);
        f.Tick(5);

        Assert.False(tween.IsRunning);
        Assert.False(completed);
        // An empty log shows that losing the target is treated as a normal end, not reported as an
        // error.
        Assert.Empty(f.Log.Entries);
    }

    [Fact]
    public void Completions_run_in_creation_order_and_a_tween_started_by_one_runs_from_the_next_frame()
    {
        var f = new Fixture();
        var order = new List<string>();
        var a = f.NewTransform("a");
        var b = f.NewTransform("b");
        a.ScaleTo(2f, 0.25f).OnComplete(() =>
        {
            order.Add("a");
            // Created during frame 2's completions, this tween lasts exactly one frame, so a is
            // still at 2 after frame 2 and reaches 4 in frame 3.
            a.ScaleTo(4f, 0.125f).OnComplete(() => order.Add("a again"));
        });
        b.ScaleTo(2f, 0.25f).OnComplete(() => order.Add("b"));

        f.Tick(2);
        Assert.Equal(["a", "b"], order);
        Assert.Equal(2f, a.LocalScale.X);

        f.Tick();
        Assert.Equal(["a", "b", "a again"], order);
        Assert.Equal(4f, a.LocalScale.X);
    }

    [Fact]
    public void A_throwing_completion_is_logged_and_the_other_tweens_go_on()
    {
        var f = new Fixture();
        var later = f.NewTransform("later");
        // Created before the later tween and ending in the same frame, so its exception comes
        // while the other still has its completion turn ahead.
        f.NewTransform().ScaleTo(2f, 0.125f).OnComplete(() => throw new InvalidOperationException("boom"));
        later.ScaleTo(2f, 0.125f);

        f.Tick(2);

        Assert.Equal(2f, later.LocalScale.X);
        Assert.Contains(f.Log.Entries, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a check such as
    /// duration &lt;= 0 would not catch it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_tween_without_duration_lands_on_its_end_value_in_its_first_frame(float duration)
    {
        var f = new Fixture();
        var target = f.NewTransform();
        target.ScaleTo(3f, duration);

        f.Tick();

        Assert.Equal(new Vector3(3f), target.LocalScale);
    }

    private sealed class Starter : Component
    {
        public Action? Start { get; set; }

        protected override void OnFrame()
        {
            Start?.Invoke();
            // Cleared after the first call, so later frames do not start further tweens on the
            // same target.
            Start = null;
        }
    }
}
