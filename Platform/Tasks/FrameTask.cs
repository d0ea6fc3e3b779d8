using Kiv.Engine;

namespace Kiv.Tasks;

/// <summary>Awaitables of the current world's frame loop.</summary>
public static class FrameTask
{
    private static bool reportingUnobserved;

    /// <summary>Installs the task loop on a world (hosts call this before the first scene); safe to call again.</summary>
    public static FrameTaskState Install(World world)
    {
        ReportUnobservedFaults();
        return FrameTaskState.Of(world);
    }

    /// <summary>Waits this many milliseconds of frame time, scaled unless <paramref name="ignoreTimeScale"/>; 0 ends at the next tasks stage.</summary>
    public static Task Delay(int milliseconds, bool ignoreTimeScale = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        return Install(World.Current).Delay(milliseconds, ignoreTimeScale);
    }

    /// <summary>Ends in the tasks stage of the next frame.</summary>
    public static Task NextFrame() => Install(World.Current).NextFrame();

    internal static void ResetForTests()
    {
        if (reportingUnobserved) TaskScheduler.UnobservedTaskException -= OnUnobserved;
        reportingUnobserved = false;
    }

    // The runtime raises this only when a faulted task nobody observed is finalized, long after the fault;
    // Forget() is the path that reports at once.
    private static void ReportUnobservedFaults()
    {
        if (reportingUnobserved) return;
        reportingUnobserved = true;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
    }

    private static void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        e.SetObserved();
        foreach (var fault in e.Exception.InnerExceptions) EngineLog.Exception(fault, "unobserved task fault");
    }
}
