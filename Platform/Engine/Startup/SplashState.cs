namespace Kiv.Engine;

/// <summary>The engine's start-up logo. The host shows it until it finishes or someone stops it; stopping is thread-safe.</summary>
public sealed class SplashState
{
    private volatile bool stopped;

    /// <summary>How long the logo shows when nobody stops it.</summary>
    public float Duration { get; set; } = 1.5f;

    public bool IsStopped => stopped;

    /// <summary>Ends the logo at once, without a fade.</summary>
    public void StopNow() => stopped = true;
}
