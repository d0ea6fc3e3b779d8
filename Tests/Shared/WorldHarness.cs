using Kiv.Engine;

namespace Kiv.Testing;

/// <summary>
/// A fresh headless world that is current, whose engine log is captured, ticked with a fixed delta
/// (0.25 s by default: exact in binary, so frame arithmetic in tests is exact).
/// </summary>
internal class WorldHarness
{
    public const float DefaultDelta = 0.25f;

    public WorldHarness(float delta = DefaultDelta)
    {
        Delta = delta;
        World = new World(new EngineLogState(Log));
    }

    public World World { get; }

    public CaptureLogSink Log { get; } = new();

    public float Delta { get; }

    /// <summary>Frames ticked so far; the first tick is frame 1.</summary>
    public int Frame => World.Clock.FrameCount;

    public IReadOnlyList<string> Infos => Log.Messages(EngineLogLevel.Info);

    public IReadOnlyList<string> Warnings => Log.Messages(EngineLogLevel.Warning);

    public IReadOnlyList<string> Errors => Log.Messages(EngineLogLevel.Error);

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(Delta);
    }

    /// <summary>Ticks until the condition holds (at most the given frames) and returns the frame it held in, or null.</summary>
    public int? TickUntil(Func<bool> done, int maxFrames = 64)
    {
        for (var i = 0; i < maxFrames && !done(); i++) Tick();
        return done() ? Frame : null;
    }

    /// <summary>A new active root object of this world.</summary>
    public SceneObject Object(string name) => new(World, name);
}
