/*
 * Checks where the fault of a task that nobody awaits ends up: in the error log of the world that
 * was current when Forget was called, or, without Forget, in the log once the task is collected.
 * Each test opens a TaskHarness, lets a small async helper fail at a chosen moment and reads the
 * captured log. The FrameTask state is static, so it is reset around every test.
 */
using System.Runtime.CompilerServices;
using Kiv.Engine;

namespace Kiv.Tasks.Tests;

public sealed class ForgetTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this and Dispose run before and after every
    /// single one.
    /// </summary>
    public ForgetTests() => FrameTask.ResetForTests();

    public void Dispose() => FrameTask.ResetForTests();

    [Fact]
    public void A_fault_after_an_await_is_logged_in_the_frame_it_happens_with_its_stack()
    {
        using var h = new TaskHarness();

        FailNextFrame("forgotten failure").Forget();
        // The helper is still suspended at its await, so nothing has failed until the tick resumes
        // it.
        Assert.Empty(h.Log.Messages(EngineLogLevel.Error));
        h.Tick();

        var error = Assert.Single(h.Log.Messages(EngineLogLevel.Error));
        Assert.Contains("InvalidOperationException: forgotten failure", error);
        Assert.Contains(nameof(FailNextFrame), error);
        Assert.Contains(" at ", error);
    }

    [Fact]
    public void A_fault_before_the_first_await_is_logged_inside_the_call()
    {
        using var h = new TaskHarness();

        // Awaiting a completed task does not suspend, so the throw happens within this call and no
        // tick is needed.
        FailAtOnce().Forget();

        Assert.Contains("immediate failure", Assert.Single(h.Log.Messages(EngineLogLevel.Error)));
    }

    [Fact]
    public void A_fault_on_another_thread_goes_to_the_log_of_the_world_that_forgot_the_task()
    {
        using var h = new TaskHarness();
        var source = new TaskCompletionSource();
        source.Task.Forget();
        // A second world is created between Forget and the fault, so logging to whichever world is
        // newest would fail the test.
        using var later = new TaskHarness();

        Threads.OnPool(() => source.SetException(new TimeoutException("pool failure")));

        Assert.Contains("pool failure", Assert.Single(h.Log.Messages(EngineLogLevel.Error)));
        Assert.Empty(later.Log.Entries);
    }

    [Fact]
    public void Cancellation_and_success_are_not_faults()
    {
        using var h = new TaskHarness();

        Task.FromCanceled(new CancellationToken(true)).Forget();
        // An OperationCanceledException leaving an async method makes its task canceled, not
        // faulted, so this matches the ready-made canceled task above.
        CancelNextFrame().Forget();
        FrameTask.NextFrame().Forget();
        h.Tick(2);

        Assert.Empty(h.Log.Entries);
    }

    [Fact]
    public void A_fault_nobody_observed_is_reported_when_the_task_is_collected()
    {
        using var h = new TaskHarness();

        DropFaultedTask();
        // An unobserved fault is raised from a finalizer, so the test must force a collection and
        // wait for finalizers before it reads the log.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.Contains(h.Log.Messages(EngineLogLevel.Error), e => e.Contains("unobserved task fault") && e.Contains("dropped failure"));
    }

    private static async Task FailNextFrame(string message)
    {
        await FrameTask.NextFrame();
        throw new InvalidOperationException(message);
    }

    private static async Task FailAtOnce()
    {
        await Task.CompletedTask;
        throw new InvalidOperationException("immediate failure");
    }

    private static async Task CancelNextFrame()
    {
        await FrameTask.NextFrame();
        throw new OperationCanceledException();
    }

    /// <summary>
    /// Without inlining, the reference to the task dies with this method's frame and cannot keep it
    /// alive in the caller during the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropFaultedTask() => _ = Task.FromException(new InvalidOperationException("dropped failure"));
}
