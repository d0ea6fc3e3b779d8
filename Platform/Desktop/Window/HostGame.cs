using Kiv.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XColor = Microsoft.Xna.Framework.Color;

namespace Kiv.Desktop;

/// <summary>The window: ticks the session from the window's update with real time, feeds input, draws, takes screenshots.</summary>
internal sealed class HostGame : Game
{
    private static readonly TimeSpan InactiveSleep = TimeSpan.FromMilliseconds(20);

    private readonly HostSession session;
    private readonly HostOptions options;
    private readonly GraphicsDeviceManager graphics;
    private readonly FramePacer pacer = new();
    private readonly KeyMap keys = new();
    private readonly MouseFeed mouse = new();
    private SpriteBatchSurface surface = null!;

    public HostGame(HostSession session, HostOptions options)
    {
        this.session = session;
        this.options = options;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = options.Title;
        Window.AllowUserResizing = options.Resizable;
    }

    private World World => session.World;

    protected override void Initialize()
    {
        base.Initialize();
        Window.KeyDown += OnKeyDown;
        Window.KeyUp += OnKeyUp;
        ReportScreenSize();
        session.Audio ??= DesktopSoundOutput.TryOpen();
        session.Start();
        pacer.NextFrame(World.Settings.TargetFrameRate);
    }

    protected override void LoadContent() => surface = new SpriteBatchSurface(GraphicsDevice);

    protected override void Update(GameTime gameTime)
    {
        var delta = pacer.NextFrame(World.Settings.TargetFrameRate);
        var runInBackground = World.Settings.RunInBackground;
        InactiveSleepTime = runInBackground ? TimeSpan.Zero : InactiveSleep;
        ReportScreenSize();

        if (IsActive || runInBackground)
        {
            mouse.Push(World.Input, Mouse.GetState());
            session.Advance(delta);
        }

        if (options.ScreenshotPath is null && FramesDone) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var width = GraphicsDevice.PresentationParameters.BackBufferWidth;
        var height = GraphicsDevice.PresentationParameters.BackBufferHeight;
        if (options.ScreenshotPath is { } path && FramesDone)
        {
            Screenshot.Save(GraphicsDevice, width, height, path, DrawFrame);
            Exit();
            return;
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
        var shift = Keyboard.GetState().IsKeyDown(Keys.LeftShift) || Keyboard.GetState().IsKeyDown(Keys.RightShift);
        var key = keys.Down(e.Key, shift);
        if (key != Key.None) World.Input.PushKeyDown(key);
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        var key = keys.Up(e.Key);
        if (key != Key.None) World.Input.PushKeyUp(key);
    }

    private static XColor ToXna(Kiv.Engine.Color c) => new(c.R, c.G, c.B, c.A);
}
