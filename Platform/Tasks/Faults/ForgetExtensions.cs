using Kiv.Engine;

namespace Kiv.Tasks;

public static class ForgetExtensions
{
    /// <summary>Lets a task run on without an awaiter; a fault goes to the engine log as soon as it happens. Cancellation is not a fault.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        var log = World.TryGetCurrent(out var world) ? world.Log : null;
        if (task.IsCompleted)
        {
            Report(task, log);
            return;
        }

        task.ContinueWith(
            static (t, state) => Report(t, (EngineLogState?)state),
            log,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static void Report(Task task, EngineLogState? log)
    {
        if (!task.IsFaulted) return;
        foreach (var fault in task.Exception!.InnerExceptions)
        {
            if (log is null) EngineLog.Exception(fault, "fire-and-forget task failed");
            else log.Exception(fault, "fire-and-forget task failed");
        }
    }
}
