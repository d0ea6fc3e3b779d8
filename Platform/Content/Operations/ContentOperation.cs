using Kiv.Engine;

namespace Kiv.Content;

/// <summary>
/// Work of the content layer that spans frames. Stepped on the main thread in the content stage of the tick,
/// within the per-frame time slice; routines can yield it and tasks can await it.
/// </summary>
public abstract class ContentOperation : IPendingOperation
{
    private Action<ContentOperation>? completed;

    public OperationStatus Status { get; private set; } = OperationStatus.None;

    /// <summary>Why it failed; null until it fails.</summary>
    public string? Error { get; private set; }

    /// <summary>The exception that ended it, stack included; null while it has not failed, or when it failed without one.</summary>
    public Exception? Exception { get; private set; }

    /// <summary>0..1.</summary>
    public float Progress { get; protected set; }

    public bool IsDone => Status is OperationStatus.Succeed or OperationStatus.Failed;

    /// <summary>Among operations queued in the same frame, higher priorities take their first step first.</summary>
    public uint Priority { get; internal set; }

    /// <summary>Off for an operation whose holder hands its failure on to one that logs it: one failure, one stack in the log.</summary>
    internal bool LogsFailure { get; set; } = true;

    /// <summary>Called once when the operation ends; at once when it has ended already.</summary>
    public event Action<ContentOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Runs the operation to its end inside this call (for synchronous loads).</summary>
    public void WaitForCompletion()
    {
        // Some steps only poll work running on other threads; back off instead of burning a core.
        var spin = new SpinWait();
        while (!IsDone)
        {
            Step();
            if (!IsDone) spin.SpinOnce(sleep1Threshold: 20);
        }
    }

    internal void Begin()
    {
        if (Status != OperationStatus.None) return;
        Status = OperationStatus.Processing;
        try { OnBegin(); }
        catch (Exception e) { Fail(e.Message, e); }
    }

    /// <summary>One slice of work; the scheduler calls it until the operation is done.</summary>
    internal void Step()
    {
        if (IsDone) return;
        if (Status == OperationStatus.None) Begin();
        if (IsDone) return;
        try { OnStep(); }
        catch (Exception e) { Fail(e.Message, e); }
    }

    /// <summary>Ends the operation from outside its steps (a cancel, the package system going away).</summary>
    internal void Abort(string error) => Fail(error);

    protected virtual void OnBegin() { }

    protected abstract void OnStep();

    protected void Succeed()
    {
        if (IsDone) return;
        Progress = 1f;
        Status = OperationStatus.Succeed;
        OnEnded();
        RaiseCompleted();
    }

    /// <param name="exception">
    /// What ended it, when something threw: kept on the operation. A bug's is logged with its stack here; an expected
    /// failure (the network, the server, a check, a missing file) is not: its error is the one line its holder reports.
    /// </param>
    protected void Fail(string error, Exception? exception = null)
    {
        if (IsDone) return;
        Error = string.IsNullOrEmpty(error) ? "unknown error" : error;
        Exception = exception;
        Status = OperationStatus.Failed;
        if (exception is not null && LogsFailure && !ContentFailure.IsExpected(exception)) EngineLog.Exception(exception, Error);
        OnEnded();
        RaiseCompleted();
    }

    /// <summary>Runs once when the operation ends, before the completion callbacks: the place to let go of what it held.</summary>
    private protected virtual void OnEnded() { }

    private void RaiseCompleted()
    {
        var callbacks = completed;
        completed = null;
        if (callbacks is null) return;
        try { callbacks(this); }
        catch (Exception e) { EngineLog.Exception(e, "content operation callback failed"); }
    }
}
