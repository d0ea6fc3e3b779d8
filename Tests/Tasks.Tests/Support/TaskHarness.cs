using Kiv.Engine;

namespace Kiv.Tasks.Tests;

/// <summary>
/// A fresh world with the task loop installed and a captured log, ticked with an exact delta. Between ticks the
/// test thread has no synchronization context, like a host's loop thread (the test framework's would capture awaits).
/// </summary>
internal sealed class TaskHarness : IDisposable
{
    private readonly SynchronizationContext? outer = SynchronizationContext.Current;

    public TaskHarness(float delta = 0.25f)
    {
        SynchronizationContext.SetSynchronizationContext(null);
        Delta = delta;
        World = new World(new EngineLogState(Log));
        Loop = FrameTask.Install(World);
        MainThread = Environment.CurrentManagedThreadId;
    }

    public float Delta { get; }

    public CaptureLogSink Log { get; } = new();

    public World World { get; }

    public TaskLoop Loop { get; }

    public int MainThread { get; }

    public int Frame => World.Clock.FrameCount;

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(Delta);
    }

    /// <summary>Ticks until the task ends (at most the given frames) and returns the frame it ended in, or null.</summary>
    public int? TickUntil(Task task, int maxFrames = 64)
    {
        for (var i = 0; i < maxFrames && !task.IsCompleted; i++) Tick();
        return task.IsCompleted ? Frame : null;
    }

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(outer);

    public Hook AddHook(string name = "hook") => new SceneObject(World, name).AddComponent<Hook>();
}
