using System.Diagnostics;

namespace Kiv.Hosting;

/// <summary>Holds frames to the world's target rate and measures the real time between them.</summary>
internal sealed class FramePacer
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan lastFrame;
    private TimeSpan deadline;

    /// <summary>Time per frame for a target rate, or null when the rate is not capped (0 or less, or 1000 and more).</summary>
    public static TimeSpan? Budget(int targetFrameRate) =>
        targetFrameRate is > 0 and < 1000 ? TimeSpan.FromSeconds(1.0 / targetFrameRate) : null;

    /// <summary>Waits out the rest of this frame's budget, then returns the seconds since the previous frame.</summary>
    public float NextFrame(int targetFrameRate)
    {
        var now = clock.Elapsed;
        if (Budget(targetFrameRate) is { } budget)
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

    private void WaitUntil(TimeSpan target)
    {
        var remaining = target - clock.Elapsed;
        if (remaining > TimeSpan.FromMilliseconds(1.5)) Thread.Sleep(remaining - TimeSpan.FromMilliseconds(1));
        while (clock.Elapsed < target) Thread.SpinWait(64);
    }
}
