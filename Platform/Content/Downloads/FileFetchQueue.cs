namespace Kiv.Content;

/// <summary>Runs fetches of one file one after another, so a load and the downloader never write the same part file at once.</summary>
internal sealed class FileFetchQueue
{
    private readonly Dictionary<string, Task> tails = new(StringComparer.Ordinal);

    /// <summary>Whether a fetch of the file is queued or running, so its part may be being written. Any thread.</summary>
    public bool IsFetching(string fileName)
    {
        lock (tails) return tails.ContainsKey(fileName);
    }

    public async Task Run(string fileName, Func<Task> fetch)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Task previous;
        // Only the bookkeeping is under the lock: fetches of different files must not wait for each other's start.
        lock (tails)
        {
            previous = tails.GetValueOrDefault(fileName) ?? Task.CompletedTask;
            tails[fileName] = done.Task;
        }

        try
        {
            await previous.ConfigureAwait(false);
            await fetch().ConfigureAwait(false);
        }
        finally
        {
            lock (tails)
            {
                if (tails.TryGetValue(fileName, out var tail) && tail == done.Task) tails.Remove(fileName);
            }

            done.SetResult();
        }
    }
}
