/*
 * Checks how awaiting an engine operation ends: which exception or value the awaiting task
 * carries, and in which frame it resumes. Most tests call an async local function, which runs to
 * its await during the call, then advance the world with h.Tick and inspect the returned task.
 * ManualOperation ends when the test calls Finish, while BreaksLater throws from IsDone, so a
 * stated failure and a broken operation are covered separately.
 */
using System.Collections;
using Kiv.Engine;

namespace Kiv.Tasks.Tests;

public sealed class OperationAwaitTests
{
    [Fact]
    public void Awaiting_a_failing_operation_throws_its_error_text()
    {
        using var h = new TaskHarness();
        var operation = new ManualOperation();
        async Task Load() => await operation;

        var load = Load();
        // Two frames pass with the operation unfinished, so the pending assertion shows that
        // ticking alone does not complete the await.
        h.Tick(2);
        Assert.False(load.IsCompleted);
        operation.Finish("资源包为空");
        h.Tick();

        var fault = Assert.IsType<PendingOperationException>(load.Exception!.InnerException);
        Assert.Equal("资源包为空", fault.Message);
        Assert.Same(operation, fault.Operation);
        Assert.Equal("资源包为空", Assert.IsType<PendingOperationException>(operation.AsTask().Exception!.InnerException).Message);
    }

    [Fact]
    public void An_operation_finished_after_the_tasks_stage_resumes_its_await_in_the_next_frames_tasks_stage()
    {
        using var h = new TaskHarness();
        var operation = new ManualOperation();
        var journal = new List<string>();
        h.AddHook().Frame = _ => journal.Add("update@" + h.Frame);
        // The finish happens in frame 2's Content stage, after that frame's tasks stage has run,
        // so the await can only notice it in frame 3.
        h.World.AddStage(FrameStage.Content, () =>
        {
            if (h.Frame == 2) operation.Finish();
        });
        async Task Load()
        {
            await operation;
            journal.Add("resumed@" + h.Frame + (Environment.CurrentManagedThreadId == h.MainThread ? " on loop" : " elsewhere"));
        }

        var load = Load();
        h.Tick(4);

        Assert.True(load.IsCompletedSuccessfully);
        // The place of "resumed@3" after "update@3" also fixes the order inside a frame: component
        // updates come before the tasks stage.
        Assert.Equal(["update@1", "update@2", "update@3", "resumed@3 on loop", "update@4"], journal);
    }

    [Fact]
    public void An_operation_that_throws_when_asked_faults_its_await_and_leaves_other_waits_alone()
    {
        using var h = new TaskHarness();
        var operation = new BreaksLater(h.World, frame: 2);
        async Task Load() => await operation;

        var load = Load();
        var next = FrameTask.NextFrame();
        // Must run out within the three ticks below, along with the one-frame wait, to show that
        // the throwing operation did not stop the loop serving others.
        var later = FrameTask.Delay(500);
        h.Tick(3);

        Assert.Equal("broken at frame 2", Assert.IsType<InvalidOperationException>(load.Exception!.InnerException).Message);
        Assert.True(next.IsCompletedSuccessfully);
        Assert.True(later.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_finished_operation_completes_its_await_at_once()
    {
        // No harness or tick is needed, because the operation is finished before the await begins
        // and the task faults during the call.
        var operation = new ManualOperation();
        operation.Finish("already failed");
        async Task Load() => await operation;

        var load = Load();

        // Reading the fault observes it: left unobserved, the finalizer would report it into a later test's log.
        Assert.Equal("already failed", Assert.IsType<PendingOperationException>(load.Exception!.InnerException).Message);
        Assert.True(operation.UntilDone().GetAwaiter().IsCompleted);
    }

    [Fact]
    public void Until_done_waits_without_raising_the_failure()
    {
        using var h = new TaskHarness();
        var operation = new ManualOperation();
        async Task<string?> Load()
        {
            // Returns normally even for a failed operation, so the caller has to read Error itself
            // to learn the outcome.
            await operation.UntilDone();
            return operation.Error;
        }

        var load = Load();
        operation.Finish("网络错误");
        h.Tick();

        Assert.Equal("网络错误", Threads.ResultOf(load));
    }

    [Fact]
    public void Awaiting_a_missing_operation_faults_with_an_argument_null_error()
    {
        using var h = new TaskHarness();
        IPendingOperation? missing = null;
        async Task Load() => await missing!;

        // The async method stores the exception in its task, so the call itself does not throw,
        // whereas AsTask called directly throws on the spot.
        Assert.IsType<ArgumentNullException>(Load().Exception!.InnerException);
        Assert.Throws<ArgumentNullException>(() => { _ = missing!.AsTask(); });
    }

    [Fact]
    public void A_routine_can_be_awaited_as_an_operation()
    {
        using var h = new TaskHarness();
        var hook = h.AddHook();
        h.Tick();
        // Started between frames 1 and 2, the routine reaches its first yield at once, its second
        // in frame 2 and its end in frame 3.
        var routine = hook.StartRoutine(TwoFrames());
        async Task<int> AfterRoutine()
        {
            await routine;
            return h.Frame;
        }

        var after = AfterRoutine();
        h.Tick(4);

        // The routine ends in frame 3's routine phase, after that frame's tasks stage.
        Assert.Equal(4, Threads.ResultOf(after));

        static IEnumerator TwoFrames()
        {
            yield return null;
            yield return null;
        }
    }

    private sealed class BreaksLater(World world, int frame) : IPendingOperation
    {
        /// <summary>
        /// False before the given frame and a throw on each read from then on; it never becomes
        /// true.
        /// </summary>
        public bool IsDone => world.Clock.FrameCount >= frame ? throw new InvalidOperationException("broken at frame " + frame) : false;

        public string? Error => null;
    }
}
