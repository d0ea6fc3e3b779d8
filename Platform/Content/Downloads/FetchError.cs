namespace Kiv.Content;

internal static class FetchError
{
    /// <summary>The message of the exception that ended a finished task.</summary>
    public static string Of(Task task) =>
        task.IsCanceled ? "the fetch was cancelled" : ExceptionOf(task)?.Message ?? "unknown error";

    /// <summary>The exception that ended a finished task, unwrapped from the task's aggregate; null when it was cancelled.</summary>
    public static Exception? ExceptionOf(Task task) => task.Exception?.GetBaseException();
}
