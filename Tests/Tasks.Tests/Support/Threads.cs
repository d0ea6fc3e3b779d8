namespace Kiv.Tasks.Tests;

internal static class Threads
{
    /// <summary>Runs the action on a thread-pool thread and returns once it has finished.</summary>
    public static void OnPool(Action action)
    {
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try { action(); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure is not null) throw new InvalidOperationException("pool action failed", failure);
    }

    /// <summary>The value of a task that must have succeeded by now.</summary>
    public static T ResultOf<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, "the task has not succeeded");
        return task.Result;
    }
}
