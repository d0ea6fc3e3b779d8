using Kiv.Engine;

namespace KivFrameWork.Event;

/// <summary>Drains the event bus's posted messages every frame.</summary>
public sealed class KivEventDriver : Component
{
    // A driver of a destroyed bus lives until the end of its frame; only the driver of an initialized one drains.
    protected override void OnFrame()
    {
        if (KivEvent.IsDriver(SceneObject)) KivEvent.Update();
    }
}
