/*
 * Advance, which World.Tick calls before input and updates, moves two time lines: one by the
 * host's delta, one by that delta times TimeScale.
 */
namespace Kiv.Engine;

/// <summary>Scaled and unscaled frame time of one world, advanced once per tick.</summary>
public sealed class ClockState
{
    private float timeScale = 1f;

    public int FrameCount { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            // Zero passes and freezes Time while UnscaledTime runs on; NaN needs its own test
            // because comparing it with 0 yields false.
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            timeScale = value;
        }
    }

    /// <summary>Time on the scaled or the unscaled time line.</summary>
    public double Now(bool unscaled) => unscaled ? UnscaledTime : Time;

    internal void Advance(float unscaledDelta)
    {
        // A negative or NaN delta becomes a zero-length frame, so neither time line runs
        // backwards, yet FrameCount still rises.
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
    }
}
