using Kiv.Engine;

/// <summary>Ends the engine's start-up logo at once; only the host calls it, before the splash screen shows.</summary>
public static class SkipSplashLogo
{
    [BeforeSplash]
    private static void BeforeSplashScreen() => Task.Run(AsyncSkip);

    // The splash screen's stop is thread-safe, so the pool thread may ask for it.
    private static void AsyncSkip() => Splash.StopNow();
}
