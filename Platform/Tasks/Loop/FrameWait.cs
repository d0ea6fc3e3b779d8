using Kiv.Engine;

namespace Kiv.Tasks;

/// <summary>One thing a task waits for in the frame loop: an amount of frame time, the next frame, or an operation.</summary>
internal struct FrameWait
{
    private readonly Kind kind;
    private readonly int frame;
    private readonly double milliseconds;
    private readonly IPendingOperation? operation;
    private readonly object completion;
    private double elapsed;

    private FrameWait(Kind kind, int frame, double milliseconds, IPendingOperation? operation, object completion)
    {
        this.kind = kind;
        this.frame = frame;
        this.milliseconds = milliseconds;
        this.operation = operation;
        this.completion = completion;
    }

    private enum Kind : byte { ScaledTime, RealTime, NextFrame, Operation }

    public static FrameWait ForTime(int milliseconds, bool ignoreTimeScale, int frame, TaskCompletionSource done) =>
        new(ignoreTimeScale ? Kind.RealTime : Kind.ScaledTime, frame, milliseconds, null, done);

    public static FrameWait ForNextFrame(int frame, TaskCompletionSource done) => new(Kind.NextFrame, frame, 0, null, done);

    public static FrameWait ForOperation(IPendingOperation operation, Action continuation) => new(Kind.Operation, 0, 0, operation, continuation);

    /// <summary>Counts this frame's time (not that of the frame it was asked in) and says whether the wait is over.</summary>
    public bool Advance(int currentFrame, double scaledMilliseconds, double realMilliseconds)
    {
        switch (kind)
        {
            case Kind.NextFrame:
                return currentFrame > frame;
            case Kind.Operation:
                return operation!.IsDone;
            default:
                if (currentFrame > frame) elapsed += kind == Kind.ScaledTime ? scaledMilliseconds : realMilliseconds;
                return elapsed >= milliseconds;
        }
    }

    /// <summary>
    /// Ends the wait. A task ends with no context current: awaits captured without one then resume inline here
    /// (the runtime would send them to the thread pool from under a foreign context), and awaits captured on
    /// the loop context are posted to it and run later in this same pump.
    /// </summary>
    public readonly void Complete()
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
