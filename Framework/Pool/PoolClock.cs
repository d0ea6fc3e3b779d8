using System.Diagnostics;

namespace KivFrameWork.Pool;

/// <summary>
/// The pools' time: the process's high-resolution timer in 100-nanosecond ticks. It never jumps with the wall clock,
/// so a clock change or a daylight-saving shift neither stalls releases nor flushes every pool at once.
/// </summary>
internal static class PoolClock
{
    public const long TicksPerSecond = 10_000_000;

    public static long Now()
    {
        var stamp = Stopwatch.GetTimestamp();
        var frequency = Stopwatch.Frequency;
        if (frequency == TicksPerSecond) return stamp;
        // Split so the multiplication cannot overflow however long the machine has been up.
        return stamp / frequency * TicksPerSecond + stamp % frequency * TicksPerSecond / frequency;
    }

    /// <summary>Whether more than <paramref name="seconds"/> have passed from <paramref name="since"/> to <paramref name="now"/>, compared in single precision.</summary>
    public static bool IsOlder(float seconds, long since, long now) => seconds * TicksPerSecond < (float)(now - since);
}
