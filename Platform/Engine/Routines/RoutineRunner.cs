using System.Collections;

namespace Kiv.Engine;

/// <summary>One list of live routines, resumed in start order once per tick.</summary>
internal sealed class RoutineRunner(FrameClock clock)
{
    private readonly List<Routine> live = new();

    public int Count => live.Count;

    public Routine Start(Component owner, IEnumerator root, string? methodName)
    {
        var routine = new Routine(owner, root, methodName, clock);
        owner.Routines.Add(routine);
        live.Add(routine);
        routine.Step();
        return routine;
    }

    public void ResumeAll()
    {
        int frame = clock.FrameCount;
        double scaled = clock.Time, real = clock.UnscaledTime;
        var removed = false;
        for (var i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (!r.IsDone && r.IsReady(frame, scaled, real)) r.Step();
            removed |= r.IsDone;
        }

        if (removed) live.RemoveAll(static r => r.IsDone);
    }
}
