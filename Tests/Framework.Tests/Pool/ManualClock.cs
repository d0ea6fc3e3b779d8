namespace Kiv.Framework.Tests.Pool;

/// <summary>A pool clock that moves only when the test says so, in 100-ns ticks.</summary>
public sealed class ManualClock
{
    public long Ticks { get; private set; }

    public double Seconds => Ticks / 1e7;

    public long Now() => Ticks;

    public void Set(double seconds) => Ticks = (long)Math.Round(seconds * 1e7);

    public void Advance(double seconds) => Set(Seconds + seconds);
}
