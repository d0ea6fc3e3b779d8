namespace Kiv.Engine.Tests;

public sealed class StartupHooksTests
{
    [Fact]
    public void Marked_static_hooks_run_and_a_failing_one_is_logged_without_stopping_the_rest()
    {
        var h = new Harness();
        Hooks.Ran.Clear();

        var count = StartupHooks.RunBeforeSplash(typeof(Hooks).Assembly);

        Assert.Equal(3, count);
        Assert.Equal(["first", "second"], Hooks.Ran.Order());
        var error = Assert.Single(h.Log.Messages(EngineLogLevel.Error));
        Assert.Contains("hook failure", error);
        Assert.Contains(nameof(Hooks.Failing), error);
    }

    [Fact]
    public void A_hook_may_stop_the_splash_screen()
    {
        var h = new Harness();
        Assert.False(h.World.Splash.IsStopped);

        Hooks.StopSplashToo = true;
        try { StartupHooks.RunBeforeSplash(typeof(Hooks).Assembly); }
        finally { Hooks.StopSplashToo = false; }

        Assert.True(h.World.Splash.IsStopped);
    }

    internal static class Hooks
    {
        public static readonly List<string> Ran = new();

        public static bool StopSplashToo { get; set; }

        [BeforeSplash]
        public static void First()
        {
            Ran.Add("first");
            if (StopSplashToo) Splash.StopNow();
        }

        [BeforeSplash]
        private static void Second() => Ran.Add("second");

        [BeforeSplash]
        public static void Failing() => throw new InvalidOperationException("hook failure");

        // Only parameterless hooks run.
        [BeforeSplash]
        public static void WithParameter(int value) => Ran.Add("parameter " + value);
    }
}
