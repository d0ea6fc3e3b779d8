using Kiv.Engine;

namespace KivFrameWork.Event;

/// <summary>Drains the event bus's posted messages every frame.</summary>
public sealed class KivEventDriver : Component
{
    protected override void OnFrame() => KivEvent.Update();
}
