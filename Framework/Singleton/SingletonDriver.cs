using Kiv.Engine;

namespace KivFrameWork.Singleton;

/// <summary>Runs the registry's pass every frame and hosts its routines.</summary>
public sealed class SingletonDriver : Component
{
    // A driver of a destroyed registry lives until the end of its frame; only the driver of an initialized one drives.
    protected override void OnFrame()
    {
        if (KivSingleton.IsDriver(this)) KivSingleton.Update();
    }
}
