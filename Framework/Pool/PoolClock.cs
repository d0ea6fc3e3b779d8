namespace KivFrameWork.Pool;

/// <summary>
/// The pools' time: the system's monotonic millisecond count, in 100-nanosecond ticks. It never jumps with the wall clock,
/// so a clock change or a daylight-saving shift neither stalls releases nor flushes every pool at once; and it is cheap
/// enough to read on every set, where release times of seconds need no finer step.
/// </summary>
internal static class PoolClock
{
    public const long TicksPerSecond = 10_000_000;

    private const long TicksPerMillisecond = TicksPerSecond / 1000;

    public static long Now() => Environment.TickCount64 * TicksPerMillisecond;

    /// <summary>Whether more than <paramref name="seconds"/> have passed from <paramref name="since"/> to <paramref name="now"/>, compared in single precision.</summary>
    public static bool IsOlder(float seconds, long since, long now) => seconds * TicksPerSecond < (float)(now - since);
}
