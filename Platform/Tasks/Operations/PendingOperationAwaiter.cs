/*
 * An await that finds the operation unfinished hands its continuation to the current world's
 * TaskLoop, which polls IsDone at each pump and runs it once due; GetResult then returns or
 * throws.
 */
using System.Runtime.CompilerServices;
using Kiv.Engine;

namespace Kiv.Tasks;

/// <summary>Resumes an await on an operation in the tasks stage of the current world once the operation is done.</summary>
public readonly struct PendingOperationAwaiter : ICriticalNotifyCompletion
{
    private readonly IPendingOperation operation;
    private readonly bool throwOnError;

    internal PendingOperationAwaiter(IPendingOperation operation, bool throwOnError)
    {
        this.operation = operation;
        this.throwOnError = throwOnError;
    }

    public bool IsCompleted => operation.IsDone;

    public void GetResult()
    {
        if (!operation.IsDone) throw new InvalidOperationException("the operation is still running; await it instead of reading its result");
        if (throwOnError && operation.Error is { } error) throw new PendingOperationException(operation, error);
    }

    public void OnCompleted(Action continuation)
    {
        // This path must carry the caller's execution context into the continuation; Capture gives
        // null when flow is suppressed, and the bare continuation is registered.
        var flow = ExecutionContext.Capture();
        UnsafeOnCompleted(flow is null ? continuation : () => ExecutionContext.Run(flow, static c => ((Action)c!)(), continuation));
    }

    /// <summary>
    /// The world current at the await, not the operation, decides which loop resumes it.
    /// </summary>
    public void UnsafeOnCompleted(Action continuation) => FrameTask.Install(World.Current).WaitFor(operation, continuation);
}
