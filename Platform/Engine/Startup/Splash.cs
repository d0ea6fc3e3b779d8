namespace Kiv.Engine;

/// <summary>Static view of the current world's splash screen.</summary>
public static class Splash
{
    public static void StopNow() => World.Current.Splash.StopNow();
}
