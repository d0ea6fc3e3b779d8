namespace Kiv.Content;

/// <summary>Runs fetches of one file one after another, so a load and the downloader never write the same part file at once.</summary>
internal sealed class FileFetchQueue
{
    private readonly Dictionary<string, Task> tails = new(StringComparer.Ordinal);

    public Task Run(string fileName, Func<Task> fetch)
    {
        lock (tails)
        {
            var previous = tails.GetValueOrDefault(fileName) ?? Task.CompletedTask;
            var next = After(previous, fetch);
            tails[fileName] = next;
            _ = next.ContinueWith(
                done =>
                {
                    lock (tails)
                    {
                        if (tails.TryGetValue(fileName, out var tail) && tail == done) tails.Remove(fileName);
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
            return next;
        }
    }

    private static async Task After(Task previous, Func<Task> fetch)
    {
        // The earlier fetch's outcome belongs to its own caller; this one only waits for the file to be free.
        try { await previous.ConfigureAwait(false); }
        catch (Exception) { }

        await fetch().ConfigureAwait(false);
    }
}
