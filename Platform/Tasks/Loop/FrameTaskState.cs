using System.Runtime.InteropServices;
using Kiv.Engine;

namespace Kiv.Tasks;

/// <summary>
/// The task side of one world's frame loop. Pumped once per frame in the tasks stage (after component updates,
/// before routines): it ends frame-time delays and frame waits, resumes awaits on finished operations and runs
/// continuations posted from any thread. Its synchronization context is current while the world ticks.
/// </summary>
public sealed class FrameTaskState
{
    private readonly World world;
    private readonly LoopSynchronizationContext context;
    private readonly object gate = new();
    private readonly List<FrameWait> waiting = new();
    private readonly List<FrameWait> due = new();

    // Waits asked for since the last pump, from any thread; swapped with the spare list at each pump.
    private List<FrameWait> incoming = new();
    private List<FrameWait> spare = new();

    private FrameTaskState(World world)
    {
        this.world = world;
        context = new LoopSynchronizationContext(world);
        world.LoopContext = context;
        world.AddStage(FrameStage.Tasks, Pump);
    }

    public World World => world;

    /// <summary>The context that resumes awaits on this world's loop.</summary>
    public SynchronizationContext Context => context;

    /// <summary>Waits that have not ended yet (for diagnostics).</summary>
    public int PendingCount
    {
        get
        {
            lock (gate) return waiting.Count + incoming.Count;
        }
    }

    /// <summary>The world's task loop, installed on first use.</summary>
    public static FrameTaskState Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddExtension(static w => new FrameTaskState(w));
    }

    /// <summary>Ends in the tasks stage of the first frame whose clock reaches this call's time plus the delay (the asking frame's time does not count).</summary>
    public Task Delay(int milliseconds, bool ignoreTimeScale = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        var done = new TaskCompletionSource();
        Register(FrameWait.ForTime(Deadline.After(world.Clock, milliseconds / 1000.0, ignoreTimeScale), done));
        return done.Task;
    }

    /// <summary>Ends in the tasks stage of the next frame.</summary>
    public Task NextFrame()
    {
        var done = new TaskCompletionSource();
        Register(FrameWait.ForNextFrame(world.Clock.FrameCount, done));
        return done.Task;
    }

    internal void WaitFor(IPendingOperation operation, Action continuation) => Register(FrameWait.ForOperation(operation, continuation));

    private void Register(FrameWait wait)
    {
        lock (gate) incoming.Add(wait);
    }

    private void Pump()
    {
        // Unlocked peek: a wait that another thread is adding right now is taken up next frame.
        if (incoming.Count > 0)
        {
            lock (gate) (incoming, spare) = (spare, incoming);
            waiting.AddRange(spare);
            spare.Clear();
        }

        if (waiting.Count > 0) EndDueWaits();
        context.RunPosted();
    }

    // An operation that throws when asked whether it is done resumes its await, which then raises that error.
    private static bool IsDue(in FrameWait wait, ClockState clock)
    {
        try { return wait.IsOver(clock); }
        catch (Exception) { return true; }
    }

    private void EndDueWaits()
    {
        var clock = world.Clock;
        var span = CollectionsMarshal.AsSpan(waiting);
        var kept = 0;
        for (var i = 0; i < span.Length; i++)
        {
            if (IsDue(span[i], clock)) due.Add(span[i]);
            else span[kept++] = span[i];
        }

        waiting.RemoveRange(kept, waiting.Count - kept);

        // The waits that continuations ask for go to the next pump; what they post runs below.
        foreach (var wait in due)
        {
            try { wait.Complete(); }
            catch (Exception e) { world.Log.Exception(e, "task continuation failed"); }
        }

        due.Clear();
    }
}
