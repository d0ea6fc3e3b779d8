/*
 * Pins down the frame in which FrameTask.Delay and FrameTask.NextFrame complete, and at what point
 * inside that frame. The tests tick a world by hand and record frame numbers from component
 * updates, added stages and resumed tasks. The order of those records shows that delays end after
 * the updates and before the tweens stage, on the loop thread.
 */
using Kiv.Engine;

namespace Kiv.Tasks.Tests;

public sealed class DelayTests
{
    /// <summary>Delay asked in frame 1 (between frames, or inside an update) → the frame whose tasks stage ends it; null: never.</summary>
    public static TheoryData<string, float, float, int, bool, bool, int?> Cases => new()
    {
        { "scaled", 0.25f, 1f, 1000, false, false, 5 },
        { "scaled at half speed", 0.25f, 0.5f, 1000, false, false, 9 },
        { "scaled while paused", 0.25f, 0f, 1000, false, false, null },
        { "unscaled at half speed", 0.25f, 0.5f, 1000, true, false, 5 },
        { "unscaled while paused", 0.25f, 0f, 1000, true, false, 5 },
        { "100 ms in frames of 1/64 s", 1 / 64f, 1f, 100, false, false, 8 },
        { "exactly one frame", 0.25f, 1f, 250, false, false, 2 },
        { "just over one frame", 0.25f, 1f, 251, false, false, 3 },
        { "zero", 0.25f, 1f, 0, false, false, 2 },
        { "zero while paused", 0.25f, 0f, 0, false, false, 2 },
        { "zero asked in an update", 0.25f, 1f, 0, false, true, 1 },
        { "the asking frame's time does not count", 0.25f, 1f, 250, false, true, 2 },
    };

    /// <summary>
    /// At 0.25 s a frame, 1000 ms asked after frame 1 takes frames 2 to 5; at half speed each frame
    /// adds 0.125 s, so it takes eight and ends in frame 9. 100 ms in frames of 1/64 s needs 6.4
    /// frames, rounded up to seven, hence frame 8.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_delay_ends_in_the_tasks_stage_of_the_frame_whose_time_reaches_it(string name, float delta, float timeScale, int milliseconds, bool ignoreTimeScale, bool askInUpdate, int? expectedFrame)
    {
        using var h = new TaskHarness(delta);
        h.World.Clock.TimeScale = timeScale;
        var journal = new List<string>();
        Task? delay = null;
        var hook = h.AddHook();
        hook.Frame = _ =>
        {
            journal.Add("update@" + h.Frame);
            // Only the first update asks; the null check keeps later frames from starting another
            // delay.
            if (askInUpdate && delay is null) delay = Watch();
        };
        h.World.AddStage(FrameStage.Tweens, () => journal.Add("tweens@" + h.Frame));
        async Task Watch()
        {
            await FrameTask.Delay(milliseconds, ignoreTimeScale);
            journal.Add("ended@" + h.Frame);
        }

        h.Tick();
        // Starts the delay between frames 1 and 2, unless the update in frame 1 has already done
        // so.
        delay ??= Watch();

        var ended = h.TickUntil(delay);

        // For the paused case both sides are null, which compares equal: the delay must not end
        // within the ticks allowed.
        Assert.True(expectedFrame == ended, $"{name}: ended in {ended?.ToString() ?? "none"}; {string.Join(", ", journal)}");
        if (ended is { } frame)
        {
            // The neighbours in the journal prove the stage: the entry must sit directly between
            // that frame's update and its tweens.
            var at = journal.IndexOf("ended@" + frame);
            Assert.Equal("update@" + frame, journal[at - 1]);
            Assert.Equal("tweens@" + frame, journal[at + 1]);
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_negative_delay_is_refused(int milliseconds)
    {
        using var h = new TaskHarness();

        // The returned task is discarded, so the exception has to come from the call itself and
        // not from a faulted task.
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = FrameTask.Delay(milliseconds); });
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = h.Loop.Delay(milliseconds, ignoreTimeScale: true); });
        // A refused delay must leave nothing waiting in the loop.
        Assert.Equal(0, h.Loop.PendingCount);
    }

    [Fact]
    public void Next_frame_ends_in_the_following_frame_wherever_it_is_asked()
    {
        using var h = new TaskHarness();
        var ends = new List<string>();
        h.AddHook().Frame = _ =>
        {
            if (h.Frame == 1) Track("update", FrameTask.NextFrame());
        };
        h.World.AddStage(FrameStage.Content, () =>
        {
            if (h.Frame == 1) Track("content", FrameTask.NextFrame());
        });
        // Running the continuation synchronously makes it read h.Frame at the moment of
        // completion, not at some later time on a pool thread.
        void Track(string where, Task next) => next.ContinueWith(_ => ends.Add(where + "→" + h.Frame), TaskContinuationOptions.ExecuteSynchronously);

        h.Tick();
        Track("between", FrameTask.NextFrame());
        Assert.Empty(ends);
        h.Tick(2);

        // All three were asked during or just after frame 1, so all end in frame 2, in the order
        // they were asked.
        Assert.Equal(["update→2", "content→2", "between→2"], ends);
    }

    [Fact]
    public void Chained_delays_started_outside_the_loop_each_count_from_their_own_start_and_resume_on_the_loop_thread()
    {
        using var h = new TaskHarness();
        var resumed = new List<string>();
        async Task Chain()
        {
            for (var i = 0; i < 3; i++)
            {
                // Each 500 ms wait spans two frames. The first is asked before any tick and covers
                // frames 1 and 2; the next starts in the tasks stage of frame 2, whose time no
                // longer counts, and so ends in frame 4.
                await FrameTask.Delay(500);
                resumed.Add(h.Frame + (Environment.CurrentManagedThreadId == h.MainThread ? " on loop" : " elsewhere"));
            }
        }

        var chain = Chain();
        h.TickUntil(chain);

        Assert.Equal(["2 on loop", "4 on loop", "6 on loop"], resumed);
    }
}
