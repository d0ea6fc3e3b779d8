/*
 * Looks up World.Current on every access, so values follow whichever world is current and access
 * throws InvalidOperationException when there is none.
 */
namespace Kiv.Engine;

/// <summary>Static view of the current world's clock.</summary>
public static class Clock
{
    private static ClockState Current => World.Current.Clock;

    public static int FrameCount => Current.FrameCount;
    public static float DeltaTime => Current.DeltaTime;
    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;
    public static double Time => Current.Time;
    public static double UnscaledTime => Current.UnscaledTime;

    public static float TimeScale
    {
        get => Current.TimeScale;
        // Shows in DeltaTime from the next tick on, as the present frame's is already computed.
        set => Current.TimeScale = value;
    }
}
