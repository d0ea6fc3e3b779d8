/*
 * Drives the game host without a window, frame by frame, and checks start-up order: hooks, splash,
 * first scene, then game ticks. Each test builds a world whose only registered scene records its
 * own creation, wraps it in a session and a headless host, and steps with a fixed delta or lets
 * Run use real time. Splash frames draw but do not advance the world's clock or the game frame
 * count, so those counters show when the game began.
 */
using Kiv.Engine;
using Kiv.Engine.Text;

namespace Kiv.Desktop.Tests;

public sealed class HeadlessHostTests
{
    private const string Scene = "Scene";
    private const float Delta = 0.25f;

    [Fact]
    public void The_splash_shows_for_its_duration_then_the_first_scene_loads_and_ticks()
    {
        var (world, builds) = NewWorld();
        // At 0.25 s a frame, three steps reach 0.75 s and keep the splash up; the fourth reaches 1
        // s and is already a game frame. Both values are exact in binary, so the sum has no
        // rounding error.
        world.Splash.Duration = 1f;
        var host = new HeadlessHost(new HostSession(world, Scene), new HostOptions { Width = 640, Height = 360 });

        host.Step(3, Delta);
        Assert.True(host.Session.ShowingSplash);
        Assert.Empty(builds);
        Assert.Equal(0, world.Clock.FrameCount);
        var fill = Assert.IsType<RectangleFill>(host.Surface.Calls[0]);
        Assert.Equal(new System.Drawing.RectangleF(0, 0, 640, 360), fill.Destination);
        Assert.Equal("Kiv", Assert.Single(host.Surface.Texts).Text);

        host.Step(Delta);
        Assert.False(host.Session.ShowingSplash);
        Assert.Single(builds);
        Assert.Equal((1, 1), (world.Clock.FrameCount, host.Session.GameFrames));
        // The splash's full-window fill was in this list a frame ago, so the list must cover the
        // latest frame only.
        Assert.DoesNotContain(host.Surface.Calls, c => c is RectangleFill);
    }

    [Fact]
    public async Task Stopping_the_splash_from_another_thread_starts_the_game_on_the_next_frame()
    {
        var (world, builds) = NewWorld();
        var host = new HeadlessHost(new HostSession(world, Scene), new HostOptions());
        host.Step(Delta);
        Assert.True(host.Session.ShowingSplash);

        // Awaited, so the stop is complete before the next step looks at it.
        await Task.Run(world.Splash.StopNow);
        host.Step(Delta);
        Assert.Single(builds);
        Assert.Equal(1, host.Session.GameFrames);
    }

    [Fact]
    public void Start_up_hooks_run_before_the_splash_and_the_first_scene()
    {
        var (world, builds) = NewWorld();
        // Hooks are looked up in the assembly passed here. The other tests pass none, so the hook
        // in this file does not end their splash.
        var host = new HeadlessHost(new HostSession(world, Scene, typeof(SplashSkippingHook).Assembly), new HostOptions());

        host.Step(Delta);

        // The hook stopped the splash, so the first frame is already a game frame, and the scene saw the hook's mark.
        Assert.Equal(1, host.Session.GameFrames);
        // One entry means the scene was built once; true means the hook's mark was already among
        // the resources at that moment.
        Assert.Equal([true], builds);
    }

    [Fact]
    public void The_shipped_font_is_the_default_unless_the_app_registered_its_own()
    {
        var shipped = new HostSession(NewWorld().World, Scene).World.Resources.Load<Font>(Font.DefaultResourceName);
        Assert.NotNull(shipped);
        Assert.Equal("wqy-microhei", shipped.Name);
        Assert.True(shipped.Data.Length > 1_000_000, "the whole CJK face is shipped");

        var (world, _) = NewWorld();
        var own = Font.FromBytes([0, 1, 0, 0, 0, 12, 0, 128, 0, 3, 0, 32], "own");
        // Must be added before the session is created, because the session supplies the shipped
        // font only where the name is still free.
        world.Resources.Add(Font.DefaultResourceName, own);
        Assert.Same(own, new HostSession(world, Scene).World.Resources.Load<Font>(Font.DefaultResourceName));
    }

    [Fact]
    public void Run_stops_after_the_asked_game_frames_feeding_the_audio_output_after_each_tick()
    {
        var (world, _) = NewWorld();
        // With the splash already stopped, every frame Run makes is a game frame, so the frame
        // limit, clock and audio ticks can all be compared with 3.
        world.Splash.StopNow();
        var audio = new CountingAudio();
        var session = new HostSession(world, Scene) { Audio = audio };
        var host = new HeadlessHost(session, new HostOptions { Headless = true, Frames = 3, Width = 320, Height = 200 });

        Assert.Equal(0, host.Run());

        Assert.Equal(3, session.GameFrames);
        Assert.Equal(3, world.Clock.FrameCount);
        // The test never disposes the audio output itself, so a true flag shows that Run did so on
        // its way out.
        Assert.Equal((3, true), (audio.Ticks, audio.Disposed));
        Assert.Equal((320, 200), (world.Screen.Width, world.Screen.Height));
        Assert.True(world.Clock.UnscaledTime > 0, "real time was measured");
    }

    private static (World World, List<bool> Builds) NewWorld()
    {
        var world = new WorldHarness().World;
        var builds = new List<bool>();
        // Adds one entry per scene build, so the list's length counts builds and each value tells
        // whether the hook had run by then.
        world.RegisterScene(Scene, w => builds.Add(w.Resources.Contains(SplashSkippingHook.Mark)));
        return (world, builds);
    }

    private sealed class CountingAudio : IAudioOutput
    {
        public int Ticks { get; private set; }
        public bool Disposed { get; private set; }

        public void AfterTick(World world) => Ticks++;

        public void Dispose() => Disposed = true;
    }
}

public static class SplashSkippingHook
{
    public const string Mark = "hook-ran";

    [BeforeSplash]
    private static void SkipSplash()
    {
        // Only the presence of this resource is checked; the texture is just a small value to
        // store under the name.
        World.Current.Resources.Add(Mark, Texture.Solid(1, 1, Color.White));
        World.Current.Splash.StopNow();
    }
}
