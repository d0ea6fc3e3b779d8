using Kiv.Engine;

namespace Kiv.WindowProbe;

/// <summary>Says once that the scene has ticked, so a test knows the window reads its input from here on.</summary>
public sealed class ReadySignal : Component
{
    private bool said;

    protected override void OnFrame()
    {
        if (said) return;
        said = true;
        EngineLog.Info(ProbeScene.ReadyLine);
    }
}
