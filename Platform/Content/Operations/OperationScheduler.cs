using System.Diagnostics;

namespace Kiv.Content;

/// <summary>
/// Steps queued operations in the content stage, one step per operation per frame, until the frame's slice is used up.
/// Operations queued since the last frame always get their first step; the rest resume round-robin where the slice ran out.
/// </summary>
internal sealed class OperationScheduler
{
    private readonly List<ContentOperation> incoming = new();
    private readonly List<ContentOperation> running = new();
    private readonly Func<long> timestamp;
    private readonly long ticksPerSecond;
    private int next;

    public OperationScheduler()
        : this(Stopwatch.GetTimestamp, Stopwatch.Frequency)
    {
    }

    /// <summary>For tests: a clock that moves only when they say so.</summary>
    internal OperationScheduler(Func<long> timestamp, long ticksPerSecond)
    {
        this.timestamp = timestamp;
        this.ticksPerSecond = ticksPerSecond;
    }

    public int SliceMilliseconds { get; set; } = 30;

    public int Count => incoming.Count + running.Count;

    public void Enqueue(ContentOperation operation)
    {
        if (operation.IsDone) return;
        // Stable by priority: later arrivals of the same priority go after earlier ones.
        var at = incoming.Count;
        while (at > 0 && incoming[at - 1].Priority < operation.Priority) at--;
        incoming.Insert(at, operation);
    }

    public void Tick()
    {
        var start = timestamp();
        var budget = (long)SliceMilliseconds * ticksPerSecond / 1000;

        // Operations queued during this pass (by a completion callback) wait for the next frame.
        var fresh = incoming.ToArray();
        incoming.Clear();
        var previouslyRunning = running.Count;
        foreach (var op in fresh)
        {
            op.Step();
            if (!op.IsDone) running.Add(op);
        }

        StepRunning(previouslyRunning, start, budget);
        Compact();
    }

    /// <summary>Fails everything still queued; used when the package system goes away.</summary>
    public void AbortAll(string error)
    {
        foreach (var op in incoming.Concat(running).ToArray()) op.Abort(error);
        incoming.Clear();
        running.Clear();
        next = 0;
    }

    private void Compact()
    {
        var removedBeforeNext = 0;
        for (var i = 0; i < next && i < running.Count; i++)
        {
            if (running[i].IsDone) removedBeforeNext++;
        }

        running.RemoveAll(static op => op.IsDone);
        next -= removedBeforeNext;
        if (next >= running.Count) next = 0;
    }

    private void StepRunning(int count, long start, long budget)
    {
        if (count == 0) return;
        if (next >= count) next = 0;
        // At least one older operation moves every frame, however much the fresh ones took.
        for (var stepped = 0; stepped < count; stepped++)
        {
            if (stepped > 0 && timestamp() - start >= budget) return;
            running[next].Step();
            next = (next + 1) % count;
        }
    }
}
