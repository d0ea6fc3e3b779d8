using Kiv.Engine;

namespace Kiv.Tweens.Tests.Running;

/// <summary>The shared world harness ticked in eighths of a second, at a chosen time scale.</summary>
internal sealed class Fixture : WorldHarness
{
    public Fixture(float timeScale = 1f)
        : base(0.125f) => World.Clock.TimeScale = timeScale;

    public Transform NewTransform(string name = "target") => Object(name).Transform;
}
