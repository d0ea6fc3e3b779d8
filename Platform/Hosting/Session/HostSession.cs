using System.Reflection;
using Kiv.Engine;
using Kiv.Engine.Text;

namespace Kiv.Hosting;

/// <summary>
/// The start-up sequence and frame of a game, shared by the window and the headless host: start-up hooks,
/// then the splash screen, then the first scene and the world's ticks.
/// </summary>
public sealed class HostSession
{
    private readonly string firstScene;
    private readonly Assembly[] startupAssemblies;
    private bool started;
    private float splashElapsed;
    private volatile bool stopRequested;
    private volatile bool screenshotRequested;

    public HostSession(World world, string firstScene, params Assembly[] startupAssemblies)
    {
        World = world;
        this.firstScene = firstScene;
        this.startupAssemblies = startupAssemblies;
        if (!world.Resources.Contains(Font.DefaultResourceName)) world.Resources.AddLazy(Font.DefaultResourceName, ShippedFont.Load);
    }

    public World World { get; }

    /// <summary>Sound output fed after every tick; none yet, so the game is silent.</summary>
    public IAudioOutput? Audio { get; set; }

    public bool ShowingSplash { get; private set; } = true;

    /// <summary>Frames the world has ticked (the splash screen's frames are not counted).</summary>
    public int GameFrames { get; private set; }

    /// <summary>Set by <see cref="RequestStop"/>; the host loop reads it once a frame and ends.</summary>
    public bool StopRequested => stopRequested;

    /// <summary>Asks the host loop to end after the current frame; safe from any thread, a signal handler's included.</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>Asks the window for a picture of its next frame; safe from any thread, like <see cref="RequestStop"/>.</summary>
    public void RequestScreenshot() => screenshotRequested = true;

    /// <summary>True once per request: the window that takes the picture clears it.</summary>
    internal bool TakeScreenshotRequest()
    {
        if (!screenshotRequested) return false;
        screenshotRequested = false;
        return true;
    }

    /// <summary>Runs the start-up hooks once, before the first frame.</summary>
    internal void Start()
    {
        if (started) return;
        started = true;
        World.MakeCurrent();
        StartupHooks.RunBeforeSplash(startupAssemblies);
    }

    /// <summary>One host frame of the given real seconds.</summary>
    public void Advance(float deltaSeconds)
    {
        Start();
        if (ShowingSplash)
        {
            splashElapsed += Math.Max(0f, deltaSeconds);
            if (!World.Splash.IsStopped && splashElapsed < World.Splash.Duration) return;
            ShowingSplash = false;
            World.MakeCurrent();
            World.LoadScene(firstScene);
        }

        World.Tick(deltaSeconds);
        GameFrames++;
        Audio?.AfterTick(World);
    }

    /// <summary>Draws the splash screen while it shows, the world after it.</summary>
    public void Draw(IDrawSurface surface)
    {
        if (ShowingSplash) SplashPainter.Draw(surface, World.Resources.Load<Font>(Font.DefaultResourceName));
        else World.Draw(surface);
    }
}
