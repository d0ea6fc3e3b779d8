using Kiv.Engine;

namespace Kiv.Tweens.Tests.Running;

/// <summary>A fresh world ticked with deltas exact in binary, with a captured log.</summary>
internal sealed class Fixture
{
    public Fixture(float timeScale = 1f)
    {
        World = new World(new LogHub(Log));
        World.Clock.TimeScale = timeScale;
    }

    public CaptureLogSink Log { get; } = new();

    public World World { get; }

    public Transform NewTransform(string name = "target") => new SceneObject(World, name).Transform;

    public void Tick(int frames = 1, float delta = 0.125f)
    {
        for (var i = 0; i < frames; i++) World.Tick(delta);
    }
}
