using System.Diagnostics;

namespace Kiv.Hosting;

/// <summary>
/// Holds frames to the world's target rate, never above the host's cap, and measures the real time between them.
/// The wait sleeps: a paced loop leaves its core idle between frames instead of spinning.
/// </summary>
internal sealed class FramePacer(int maxFrameRate)
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan lastFrame;
    private TimeSpan deadline;

    /// <summary>
    /// Time per frame: the target rate up to the cap; either one at 0 or less does not hold frames back. Null when
    /// neither does.
    /// </summary>
    public static TimeSpan? Budget(int targetFrameRate, int maxFrameRate)
    {
        var rate = targetFrameRate <= 0 ? maxFrameRate
            : maxFrameRate <= 0 ? targetFrameRate
            : Math.Min(targetFrameRate, maxFrameRate);
        return rate > 0 ? TimeSpan.FromSeconds(1.0 / rate) : null;
    }

    /// <summary>How the cap reads in the host's start line.</summary>
    public static string DescribeCap(int maxFrameRate) => maxFrameRate > 0 ? $"at most {maxFrameRate} fps" : "no frame cap";

    /// <summary>Waits out the rest of this frame's budget, then returns the seconds since the previous frame.</summary>
    public float NextFrame(int targetFrameRate)
    {
        var now = clock.Elapsed;
        if (Budget(targetFrameRate, maxFrameRate) is { } budget)
        {
            // A late frame restarts the schedule instead of racing to catch up.
            deadline = deadline + budget < now ? now : deadline + budget;
            WaitUntil(deadline);
            now = clock.Elapsed;
        }
        else
        {
            deadline = now;
        }

        var delta = (float)(now - lastFrame).TotalSeconds;
        lastFrame = now;
        return delta;
    }

    // Whole milliseconds, rounded up: the schedule above keeps the average rate exact.
    private void WaitUntil(TimeSpan target)
    {
        var remaining = target - clock.Elapsed;
        if (remaining > TimeSpan.Zero) Thread.Sleep((int)Math.Ceiling(remaining.TotalMilliseconds));
    }
}
