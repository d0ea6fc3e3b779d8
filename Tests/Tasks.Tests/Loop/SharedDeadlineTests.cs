/*
 * Checks that a routine wait and a task delay of equal length end in the same frame, even with
 * inexact deltas and a time scale that changes midway.
 */
using System.Collections;
using Kiv.Engine;

namespace Kiv.Tasks.Tests;

public sealed class SharedDeadlineTests
{
    /// <summary>Frame deltas that are not exact in binary, and time scale changes mid-wait, where two separate clocks would drift apart.</summary>
    public static TheoryData<float, float, float, bool> Cases => new()
    {
        { 0.1f, 1f, 1f, false },
        { 1 / 60f, 0.7f, 0.5f, false },
        { 1 / 30f, 1.3f, 2f, false },
        { 1 / 60f, 0.7f, 0.5f, true },
        { 0.016f, 0.25f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_routine_wait_and_a_task_delay_of_the_same_length_end_in_the_same_frame(float delta, float seconds, float laterScale, bool unscaled)
    {
        using var h = new TaskHarness(delta);
        var hook = h.AddHook();
        int? routineEnd = null;
        IEnumerator Wait()
        {
            yield return unscaled ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds);
            routineEnd = h.Frame;
        }

        h.Tick();
        // Both waits start between the same two frames, so they have the same frames to count.
        hook.StartRoutine(Wait());
        var delay = FrameTask.Delay((int)(seconds * 1000), unscaled);
        h.Tick(3);
        // Three frames are shorter than every wait in the table, so the scale changes while both
        // are pending.
        h.World.Clock.TimeScale = laterScale;

        var taskEnd = h.TickUntil(delay, 400);

        // Two waits that never ended would also compare equal, so null is ruled out first.
        Assert.NotNull(taskEnd);
        Assert.Equal(taskEnd, routineEnd);
    }
}
