using Kiv.Engine;

namespace Kiv.Tasks.Tests;

/// <summary>
/// The shared world harness with the task loop installed. Between ticks the
/// test thread has no synchronization context, like a host's loop thread (the test framework's would capture awaits).
/// </summary>
internal sealed class TaskHarness : WorldHarness, IDisposable
{
    private readonly SynchronizationContext? outer = SynchronizationContext.Current;

    public TaskHarness(float delta = DefaultDelta)
        : base(WithoutContext(delta))
    {
        Loop = FrameTask.Install(World);
        MainThread = Environment.CurrentManagedThreadId;
    }

    public FrameTaskState Loop { get; }

    public int MainThread { get; }

    /// <summary>Ticks until the task ends (at most the given frames) and returns the frame it ended in, or null.</summary>
    public int? TickUntil(Task task, int maxFrames = 64) => TickUntil(() => task.IsCompleted, maxFrames);

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(outer);

    public Hook AddHook(string name = "hook") => Object(name).AddComponent<Hook>();

    // Cleared before the world exists, as a host's loop thread has none.
    private static float WithoutContext(float delta)
    {
        SynchronizationContext.SetSynchronizationContext(null);
        return delta;
    }
}
