namespace Kiv.Engine.Tests;

/// <summary>A fresh world with a captured log, ticked with a delta that is exact in binary.</summary>
internal sealed class Harness
{
    public const float Delta = 0.25f;

    public Harness()
    {
        World = new World(new EngineLogState(Log));
    }

    public CaptureLogSink Log { get; } = new();

    public World World { get; }

    public List<string> Journal { get; } = new();

    public int Frame => World.Clock.FrameCount;

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(Delta);
    }

    /// <summary>An active root object carrying one probe that writes to the journal.</summary>
    public Probe Probe(string name, SceneObject? parent = null, Action<Probe>? configure = null)
    {
        var obj = new SceneObject(World, name);
        if (parent is not null) obj.Transform.SetParent(parent.Transform);
        return obj.AddComponent<Probe>(p =>
        {
            p.Journal = Journal;
            configure?.Invoke(p);
        });
    }

    /// <summary>Journal entries written since the last call.</summary>
    public List<string> Drain()
    {
        var copy = new List<string>(Journal);
        Journal.Clear();
        return copy;
    }
}
