using Kiv.Engine;

namespace Kiv.Tasks;

/// <summary>Raised by awaiting an operation that ended failed; the message is the operation's error text.</summary>
public sealed class PendingOperationException(IPendingOperation operation, string error) : Exception(error)
{
    public IPendingOperation Operation { get; } = operation;
}
