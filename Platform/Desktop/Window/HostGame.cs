/*
 * Drives one session from a game window. Initialize checks the requested size, attaches the
 * keyboard, opens sound and starts the session; after that Update advances it and Draw paints it.
 * The session's world is shared by all of these: screen size and input are pushed into it before
 * each tick. A run ends when the session asks to stop or the frame limit is reached, and when a
 * screenshot path is set, Draw handles the frame limit so the last picture is written first.
 */
using Kiv.Engine;
using Kiv.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XColor = Microsoft.Xna.Framework.Color;

namespace Kiv.Desktop;

/// <summary>The window: ticks the session from the window's update with real time, feeds input, draws, takes screenshots.</summary>
internal sealed class HostGame : Game
{
    public const string NoDisplayMessage = "no display: drawing offscreen; use --headless, or set DISPLAY / run under Xvfb";

    /// <summary>
    /// Applied only while the world does not run in the background; at 20 ms an unfocused window
    /// updates at most about 50 times a second.
    /// </summary>
    private static readonly TimeSpan InactiveSleep = TimeSpan.FromMilliseconds(20);

    private readonly HostSession session;
    private readonly HostOptions options;
    private readonly GraphicsDeviceManager graphics;
    private readonly FramePacer pacer;
    private readonly KeyMap keys = new();
    private readonly MouseFeed mouse = new();
    /// <summary>
    /// Set by LoadContent, which the base Initialize calls, so it exists before the first Draw.
    /// </summary>
    private SpriteBatchSurface surface = null!;

    public HostGame(HostSession session, HostOptions options)
    {
        this.session = session;
        this.options = options;
        pacer = new FramePacer(options.MaxFrameRate);
        // Vsync holds frames to the display where it has a refresh to wait for; where it has none (Xvfb, offscreen)
        // the pacer's cap does, by sleeping.
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = true,
        };
        // With a variable step the framework makes no catch-up updates of its own; the session's
        // time comes from the pacer, not from gameTime.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = options.Title;
        Window.AllowUserResizing = options.Resizable;
    }

    private World World => session.World;

    protected override void Initialize()
    {
        base.Initialize();
        // The options allow any size a GPU might draw; this one says what it can.
        if (GpuLimits.MaxTextureSize() is { } max && (options.Width > max || options.Height > max))
        {
            // Thrown before the session starts; DesktopHost turns it into a message and exit code
            // 2. With a limit of 16384, a width of 16384 passes and 16385 is refused. When the
            // limit cannot be learned, the check is skipped.
            throw new WindowSizeException($"--size {options.Width}x{options.Height} is more than this GPU can draw: at most {max} pixels a side");
        }

        Window.KeyDown += OnKeyDown;
        Window.KeyUp += OnKeyUp;
        // The world has the real back buffer size before the session starts, so start-up code can
        // lay itself out by it.
        ReportScreenSize();
        // An output the session already has is kept. With no usable device this stays null and the
        // session runs without one.
        session.Audio ??= DesktopSoundOutput.TryOpen();
        session.Start();
        var driver = VideoDriver.Current();
        if (driver == VideoDriver.Offscreen) Console.Error.WriteLine(NoDisplayMessage);
        EngineLog.Info($"host: window {World.Screen.Width}x{World.Screen.Height} ({driver ?? "unknown video driver"}), vsync, {FramePacer.DescribeCap(options.MaxFrameRate)}");
        // The result is dropped on purpose: time spent starting up is not handed to the session as
        // its first delta.
        pacer.NextFrame(World.Settings.TargetFrameRate);
    }

    protected override void LoadContent() => surface = new SpriteBatchSurface(GraphicsDevice);

    protected override void Update(GameTime gameTime)
    {
        if (session.StopRequested)
        {
            Exit();
            return;
        }

        // Asked even when the session is not advanced below. The delta of a paused frame is thus
        // thrown away, and regaining focus does not bring one huge step covering the whole pause.
        var delta = pacer.NextFrame(World.Settings.TargetFrameRate);
        var runInBackground = World.Settings.RunInBackground;
        InactiveSleepTime = runInBackground ? TimeSpan.Zero : InactiveSleep;
        ReportScreenSize();

        if (IsActive || runInBackground)
        {
            // Pushed before Advance so that the tick sees this frame's mouse state.
            mouse.Push(World.Input, Mouse.GetState());
            session.Advance(delta);
        }

        // With a screenshot path set, leaving here could end the run before the final picture is
        // taken, so Draw makes that exit.
        if (options.ScreenshotPath is null && FramesDone) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var width = GraphicsDevice.PresentationParameters.BackBufferWidth;
        var height = GraphicsDevice.PresentationParameters.BackBufferHeight;
        if (options.ScreenshotPath is { } path)
        {
            if (FramesDone)
            {
                // Save is handed DrawFrame to paint the picture with. The normal drawing is
                // skipped, as the window is about to close.
                Screenshot.Save(GraphicsDevice, width, height, path, DrawFrame);
                Exit();
                return;
            }

            // Deleted only once the picture is written: whoever made the trigger waits for it to go.
            if (options.ScreenshotTrigger is { } trigger && File.Exists(trigger))
            {
                // The same frame is drawn again below for the window, so session.Draw can run more
                // than once between two ticks.
                Screenshot.Save(GraphicsDevice, width, height, path, DrawFrame);
                File.Delete(trigger);
            }
        }

        DrawFrame(width, height);
        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        surface.Dispose();
        session.Audio?.Dispose();
        base.UnloadContent();
    }

    /// <summary>
    /// Without a limit this is never true. The comparison is "at least", so a count that passes the
    /// limit between two checks still ends the run.
    /// </summary>
    private bool FramesDone => options.Frames is { } limit && session.GameFrames >= limit;

    private void DrawFrame(int width, int height)
    {
        GraphicsDevice.Clear(ToXna(options.Background));
        surface.Begin(width, height);
        session.Draw(surface);
        surface.End();
    }

    // The back buffer follows window resizes by itself; the world learns the new size before its next tick.
    private void ReportScreenSize() =>
        World.Screen.Resize(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        // The event carries only the key, so shift is read from the keyboard's current state.
        var shift = Keyboard.GetState().IsKeyDown(Keys.LeftShift) || Keyboard.GetState().IsKeyDown(Keys.RightShift);
        var key = keys.Down(e.Key, shift);
        if (key != Key.None) World.Input.PushKeyDown(key);
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        // The map is asked for releases too, without the shift state. A key it answers with
        // Key.None is not passed to the world, as with presses.
        var key = keys.Up(e.Key);
        if (key != Key.None) World.Input.PushKeyUp(key);
    }

    private static XColor ToXna(Kiv.Engine.Color c) => new(c.R, c.G, c.B, c.A);
}
