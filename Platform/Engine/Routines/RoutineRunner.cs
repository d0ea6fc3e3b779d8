using System.Collections;

namespace Kiv.Engine;

/// <summary>One list of live routines, resumed in start order once per tick.</summary>
internal sealed class RoutineRunner(ClockState clock)
{
    private readonly List<Routine> live = new();

    // What the last scan, and every start and stop since, says about when the next scan can find work:
    // routines that must be looked at every frame, and the earliest end of a timed wait.
    private int polling;
    private double nextScaledWake = double.PositiveInfinity;
    private double nextRealWake = double.PositiveInfinity;

    public ClockState Clock => clock;

    public int Count => live.Count;

    public Routine Start(Component owner, IEnumerator root, string? methodName)
    {
        var routine = new Routine(owner, root, methodName, this);
        owner.AddRoutine(routine);
        live.Add(routine);
        routine.Step();
        Note(routine);
        return routine;
    }

    /// <summary>A stopped routine leaves the list at the next scan.</summary>
    public void NoteStopped() => polling++;

    public void ResumeAll()
    {
        double scaled = clock.Time, real = clock.UnscaledTime;
        // Routines that all sleep on long waits cost nothing per frame.
        if (polling == 0 && scaled < nextScaledWake && real < nextRealWake) return;

        polling = 0;
        nextScaledWake = double.PositiveInfinity;
        nextRealWake = double.PositiveInfinity;
        var frame = clock.FrameCount;
        var removed = false;
        for (var i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (!r.IsDone && IsReady(r, frame)) r.Step();
            if (r.IsDone) removed = true;
            else Note(r);
        }

        if (removed) live.RemoveAll(static r => r.IsDone);
    }

    // A waited operation's own code runs here; its failure ends that routine, not the scan.
    private bool IsReady(Routine r, int frame)
    {
        try
        {
            return r.IsReady(frame, clock);
        }
        catch (Exception e)
        {
            r.Fail(e);
            return false;
        }
    }

    private void Note(Routine r)
    {
        if (r.IsDone) return;
        switch (r.Wait)
        {
            case Routine.WaitKind.Time when r.Until.Unscaled: nextRealWake = Math.Min(nextRealWake, r.Until.At); break;
            case Routine.WaitKind.Time: nextScaledWake = Math.Min(nextScaledWake, r.Until.At); break;
            default: polling++; break;
        }
    }
}
