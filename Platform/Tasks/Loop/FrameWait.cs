using Kiv.Engine;

namespace Kiv.Tasks;

/// <summary>One thing a task waits for in the frame loop: a deadline of the world clock, the next frame, or an operation.</summary>
internal readonly struct FrameWait
{
    private readonly Kind kind;
    private readonly int frame;
    private readonly Deadline deadline;
    private readonly IPendingOperation? operation;
    private readonly object completion;

    private FrameWait(Kind kind, int frame, Deadline deadline, IPendingOperation? operation, object completion)
    {
        this.kind = kind;
        this.frame = frame;
        this.deadline = deadline;
        this.operation = operation;
        this.completion = completion;
    }

    private enum Kind : byte { Time, NextFrame, Operation }

    public static FrameWait ForTime(Deadline deadline, TaskCompletionSource done) => new(Kind.Time, 0, deadline, null, done);

    public static FrameWait ForNextFrame(int frame, TaskCompletionSource done) => new(Kind.NextFrame, frame, default, null, done);

    public static FrameWait ForOperation(IPendingOperation operation, Action continuation) => new(Kind.Operation, 0, default, operation, continuation);

    /// <summary>Says whether the wait is over in this frame.</summary>
    public bool IsOver(ClockState clock) => kind switch
    {
        Kind.NextFrame => clock.FrameCount > frame,
        Kind.Operation => operation!.IsDone,
        _ => deadline.HasPassed(clock),
    };

    /// <summary>
    /// Ends the wait. A task ends with no context current: awaits captured without one then resume inline here
    /// (the runtime would send them to the thread pool from under a foreign context), and awaits captured on
    /// the loop context are posted to it and run later in this same pump.
    /// </summary>
    public void Complete()
    {
        if (completion is TaskCompletionSource source)
        {
            var context = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(null);
            try { source.TrySetResult(); }
            finally { SynchronizationContext.SetSynchronizationContext(context); }
        }
        else
        {
            ((Action)completion)();
        }
    }
}
