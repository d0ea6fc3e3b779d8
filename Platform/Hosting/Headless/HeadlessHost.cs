using Kiv.Engine;

namespace Kiv.Hosting;

/// <summary>
/// The host loop without a window or GPU: frames are ticked with a given delta (tests) or the measured real time
/// (<c>--headless</c>), and every frame's draws are recorded.
/// </summary>
public sealed class HeadlessHost
{
    private readonly HostSession session;
    private readonly HostOptions options;

    public HeadlessHost(HostSession session, HostOptions options)
    {
        this.session = session;
        this.options = options;
        Surface = new RecordingSurface(options.Width, options.Height);
        session.World.Screen.Resize(options.Width, options.Height);
        session.Start();
    }

    public HostSession Session => session;

    /// <summary>The draws of the latest frame.</summary>
    public RecordingSurface Surface { get; }

    public void Step(float deltaSeconds)
    {
        session.Advance(deltaSeconds);
        Surface.Resize(session.World.Screen.Width, session.World.Screen.Height);
        Surface.Clear();
        session.Draw(Surface);
    }

    public void Step(int frames, float deltaSeconds)
    {
        for (var i = 0; i < frames; i++) Step(deltaSeconds);
    }

    /// <summary>Runs in real time, paced to the target frame rate, until the frame limit or the session's stop request; returns the exit code.</summary>
    public int Run()
    {
        EngineLog.Info($"host: headless {options.Width}x{options.Height}, {FramePacer.DescribeCap(options.MaxFrameRate)}");
        var pacer = new FramePacer(options.MaxFrameRate);
        pacer.NextFrame(session.World.Settings.TargetFrameRate);
        try
        {
            while (!session.StopRequested && !(options.Frames is { } limit && session.GameFrames >= limit))
            {
                Step(pacer.NextFrame(session.World.Settings.TargetFrameRate));
            }
        }
        finally
        {
            session.Audio?.Dispose();
        }

        return 0;
    }
}
