using Kiv.Engine;

namespace Kiv.Framework.Tests.Unit;

public sealed class SkipSplashLogoTests : FrameworkTest
{
    [Fact]
    public void The_framework_s_start_up_hook_stops_the_splash_screen_from_a_pool_thread()
    {
        Assert.Equal(1, StartupHooks.RunBeforeSplash(typeof(SkipSplashLogo).Assembly));

        Eventually.Until(() => World.Splash.IsStopped, () => "the splash screen was not stopped");
    }
}
