using Kiv.Engine;

namespace Kiv.Tasks;

public static class PendingOperationExtensions
{
    /// <summary><c>await operation</c>: resumes in the tasks stage once it is done; raises <see cref="PendingOperationException"/> with its error text when it failed.</summary>
    public static PendingOperationAwaiter GetAwaiter(this IPendingOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        return new PendingOperationAwaiter(operation, throwOnError: true);
    }

    /// <summary>Awaits the operation's end without raising its failure.</summary>
    public static PendingOperationCompletion UntilDone(this IPendingOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        return new PendingOperationCompletion(operation);
    }

    /// <summary>The operation as a task that faults with <see cref="PendingOperationException"/> when it failed.</summary>
    public static Task AsTask(this IPendingOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        return Await(operation);

        static async Task Await(IPendingOperation operation) => await operation;
    }
}
