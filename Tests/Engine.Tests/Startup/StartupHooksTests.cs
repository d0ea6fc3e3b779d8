/*
 * Checks that RunBeforeSplash finds the marked static methods of an assembly, runs them and
 * returns a count, even when a hook throws or some types fail to load. The nested Hooks class
 * supplies the methods and records their runs in static members, which outlive a single test and
 * so have to be reset. The harness is built first, since its world receives the log entries and
 * the splash stop.
 */
using System.Reflection;

namespace Kiv.Engine.Tests;

public sealed class StartupHooksTests
{
    [Fact]
    public void Marked_static_hooks_run_and_a_failing_one_is_logged_without_stopping_the_rest()
    {
        var h = new Harness();
        Hooks.Ran.Clear();

        var count = StartupHooks.RunBeforeSplash(typeof(Hooks).Assembly);

        // The failing hook is counted along with the two that succeed; the one with a parameter is
        // not.
        Assert.Equal(3, count);
        // Sorted first, because reflection guarantees no order for the methods of a type.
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
        // The flag is static, so without the finally block it could stop the splash in other
        // tests.
        try { StartupHooks.RunBeforeSplash(typeof(Hooks).Assembly); }
        finally { Hooks.StopSplashToo = false; }

        Assert.True(h.World.Splash.IsStopped);
    }

    [Fact]
    public void Hooks_of_the_types_that_loaded_run_when_others_of_their_assembly_cannot_load()
    {
        var h = new Harness();
        Hooks.Ran.Clear();

        var count = StartupHooks.RunBeforeSplash(new PartlyLoadable([null, typeof(Hooks)]));

        Assert.Equal(3, count);
        Assert.Equal(["first", "second"], Hooks.Ran.Order());
        Assert.Contains("could not load", Assert.Single(h.Log.Messages(EngineLogLevel.Warning)));
    }

    /// <summary>An assembly as the loader gives one whose references are missing: some of its types are null.</summary>
    private sealed class PartlyLoadable(Type?[] types) : Assembly
    {
        /// <summary>
        /// This exception carries the types that did load, with null for the others, so the caller
        /// can go on from the exception itself.
        /// </summary>
        public override Type[] GetTypes() => throw new ReflectionTypeLoadException(types, [new TypeLoadException("missing reference")]);

        public override AssemblyName GetName() => new("PartlyLoadable");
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

        /// <summary>
        /// Private, to show that hooks need not be public.
        /// </summary>
        [BeforeSplash]
        private static void Second() => Ran.Add("second");

        [BeforeSplash]
        public static void Failing() => throw new InvalidOperationException("hook failure");

        // Only parameterless hooks run.
        [BeforeSplash]
        public static void WithParameter(int value) => Ran.Add("parameter " + value);
    }
}
