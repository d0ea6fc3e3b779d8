namespace Kiv.Content;

internal static class FetchError
{
    /// <summary>The message of the exception that ended a finished task.</summary>
    public static string Of(Task task) =>
        task.IsCanceled ? "the fetch was cancelled" : task.Exception?.GetBaseException().Message ?? "unknown error";
}
