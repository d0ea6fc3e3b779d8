namespace Kiv.Testing;

/// <summary>
/// The one wait of tests that depend on real I/O (HTTP, disk, threads, child processes): it steps until the
/// condition holds, bounded by wall-clock time only, so a slow or busy machine cannot fail a test that would pass.
/// </summary>
internal static class Eventually
{
    /// <summary>Long enough that only a hang reaches it.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Runs <paramref name="step"/> (a tick, or nothing) until <paramref name="done"/> holds; false at the deadline.
    /// The condition is asked once per step, so it may itself step (take the next frame's sound, say).
    /// </summary>
    public static bool Holds(Func<bool> done, Action? step = null, TimeSpan? within = null)
    {
        var until = DateTime.UtcNow + (within ?? Deadline);
        while (!done())
        {
            if (DateTime.UtcNow >= until) return false;
            step?.Invoke();
            // Lets the threads the condition waits on run.
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Like <see cref="Holds"/>, and fails the test with <paramref name="what"/> at the deadline.</summary>
    public static void Until(Func<bool> done, Func<string> what, Action? step = null, TimeSpan? within = null)
    {
        if (!Holds(done, step, within)) Xunit.Assert.Fail($"{what()} (waited {(within ?? Deadline).TotalSeconds:0} s)");
    }
}
