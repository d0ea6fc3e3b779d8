using Kiv.Engine;

namespace Kiv.Tasks;

/// <summary>An await on an operation that does not raise its failure: the caller reads the outcome itself.</summary>
public readonly struct PendingOperationCompletion(IPendingOperation operation)
{
    public PendingOperationAwaiter GetAwaiter() => new(operation, throwOnError: false);
}
