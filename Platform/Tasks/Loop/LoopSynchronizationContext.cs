using System.Runtime.ExceptionServices;
using Kiv.Engine;

namespace Kiv.Tasks;

/// <summary>Runs posted continuations on a world's loop thread, in its tasks stage. Posting is safe from any thread.</summary>
internal sealed class LoopSynchronizationContext(World world) : SynchronizationContext
{
    private readonly object gate = new();
    private List<(SendOrPostCallback Callback, object? State)> posted = new();
    private List<(SendOrPostCallback Callback, object? State)> running = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (gate) posted.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Environment.CurrentManagedThreadId == world.MainThread)
        {
            d(state);
            return;
        }

        // Another thread blocks until the loop has run the callback in its next tasks stage.
        using var done = new ManualResetEventSlim();
        ExceptionDispatchInfo? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        }, null);
        done.Wait();
        failure?.Throw();
    }

    // One instance per world, so that awaits captured on it recognise it and resume inline.
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; what those callbacks post waits for the next frame.</summary>
    public void RunPosted()
    {
        // Unlocked peek: a callback that another thread is posting right now runs next frame.
        if (posted.Count == 0) return;
        lock (gate) (posted, running) = (running, posted);
        try
        {
            foreach (var (callback, state) in running)
            {
                try { callback(state); }
                catch (Exception e) { world.Log.Exception(e, "task continuation failed"); }
            }
        }
        finally
        {
            running.Clear();
        }
    }
}
