/*
 * Checks when and on which thread the loop runs task continuations: in a tasks stage after
 * component updates and before routines and tweens. Work gets there through the loop's
 * synchronization context, which is current during ticks and scene builds, so an await made there
 * comes back to the loop thread. Most tests start an async method from a hook's Started callback,
 * tick a few frames and compare a journal with the expected order.
 */
using Kiv.Engine;

namespace Kiv.Tasks.Tests;

public sealed class LoopStageTests
{
    [Fact]
    public void Continuations_run_on_the_loop_thread_after_component_updates_and_before_routines()
    {
        using var h = new TaskHarness();
        var journal = new List<string>();
        var threads = new HashSet<int>();
        var hook = h.AddHook();
        hook.Frame = _ => journal.Add("update@" + h.Frame);
        hook.Started = c =>
        {
            // The routine's first step runs as it is started, which is why routine@1 comes before
            // update@1 in the expected journal.
            c.StartRoutine(c.EveryFrame(() => journal.Add("routine@" + h.Frame)));
            Resume();
        };
        async void Resume()
        {
            for (var i = 0; i < 2; i++)
            {
                // Started runs in frame 1, so the two awaits end in frames 2 and 3 and frame 1 has
                // no task entry.
                await FrameTask.NextFrame();
                threads.Add(Environment.CurrentManagedThreadId);
                journal.Add("task@" + h.Frame);
            }
        }

        h.Tick(3);

        Assert.Equal(["routine@1", "update@1", "update@2", "task@2", "routine@2", "update@3", "task@3", "routine@3"], journal);
        Assert.Equal([h.MainThread], threads);
        Assert.Empty(h.Log.Messages(EngineLogLevel.Error));
    }

    [Fact]
    public void The_loop_context_is_current_only_while_the_world_ticks_or_builds_a_scene()
    {
        using var h = new TaskHarness();
        SynchronizationContext? seenInUpdate = null;
        SynchronizationContext? seenInSceneBuild = null;
        h.AddHook().Frame = _ => seenInUpdate = SynchronizationContext.Current;
        h.World.RegisterScene("scene", _ => seenInSceneBuild = SynchronizationContext.Current);
        // The test runner may have a context of its own, so the test remembers it and later checks
        // that it was put back, rather than expecting null.
        var outer = SynchronizationContext.Current;

        h.Tick();
        h.World.LoadScene("scene");

        Assert.Same(h.Loop.Context, seenInUpdate);
        Assert.Same(h.Loop.Context, seenInSceneBuild);
        Assert.Same(outer, SynchronizationContext.Current);
        // Installing on a world that already has a loop returns that same loop.
        Assert.Same(h.Loop, FrameTask.Install(h.World));
    }

    [Fact]
    public void A_callback_posted_from_a_pool_thread_runs_on_the_loop_thread_in_the_next_tasks_stage()
    {
        using var h = new TaskHarness();
        var journal = new List<string>();
        h.AddHook().Frame = _ => journal.Add("update");
        h.World.AddStage(FrameStage.Tweens, () => journal.Add("tweens"));
        h.Tick();
        // Drops the entries of frame 1, so the journal holds just the frame after the post.
        journal.Clear();

        Threads.OnPool(() => h.Loop.Context.Post(_ => journal.Add("posted on " + (Environment.CurrentManagedThreadId == h.MainThread ? "loop" : "pool")), null));
        Assert.Empty(journal);
        h.Tick();

        Assert.Equal(["update", "posted on loop", "tweens"], journal);
    }

    [Fact]
    public void An_await_completed_from_a_pool_thread_resumes_on_the_loop_thread()
    {
        using var h = new TaskHarness();
        var signal = new TaskCompletionSource<int>();
        int? resumedOn = null, resumedFrame = null;
        // The await must begin while the loop's context is current, since that is what it
        // captures; otherwise the continuation could run on the pool thread that sets the result.
        h.AddHook().Started = _ => Wait();
        async void Wait()
        {
            var value = await signal.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = h.Frame + value;
        }

        h.Tick();
        Threads.OnPool(() => signal.SetResult(0));
        // Setting the result only queues the continuation; it runs in the tasks stage of the next
        // tick, which is frame 2.
        Assert.Null(resumedOn);
        h.Tick();

        Assert.Equal(h.MainThread, resumedOn);
        Assert.Equal(2, resumedFrame);
    }

    [Fact]
    public void What_a_continuation_posts_waits_for_the_next_frame()
    {
        using var h = new TaskHarness();
        var frames = new List<int>();
        h.AddHook().Started = _ => Spin();
        async void Spin()
        {
            for (var i = 0; i < 3; i++)
            {
                // Yield posts the rest of the method to the current context. The first post is
                // made before the tasks stage of frame 1 and runs there; each later one is made
                // during that stage and waits a frame, giving 1, 2, 3.
                await Task.Yield();
                frames.Add(h.Frame);
            }
        }

        h.Tick(4);

        Assert.Equal([1, 2, 3], frames);
    }

    [Fact]
    public void A_failing_async_void_continuation_is_logged_and_the_loop_goes_on()
    {
        using var h = new TaskHarness();
        var after = 0;
        h.AddHook().Started = _ => Fail();
        async void Fail()
        {
            await FrameTask.NextFrame();
            // An async void method has no task to hold its fault, so the exception is posted to
            // the captured context and surfaces inside the loop.
            throw new InvalidOperationException("void continuation failure");
        }

        h.AddHook().Frame = _ => after++;
        h.Tick(3);

        var error = Assert.Single(h.Log.Messages(EngineLogLevel.Error));
        Assert.Contains("void continuation failure", error);
        // The failure comes in frame 2 after that frame's update, so only the third update shows
        // that the loop survived it.
        Assert.Equal(3, after);
    }
}
