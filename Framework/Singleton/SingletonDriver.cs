using Kiv.Engine;

namespace KivFrameWork.Singleton;

/// <summary>Runs the registry's pass every frame and hosts its routines.</summary>
public sealed class SingletonDriver : Component
{
    // A driver left over from a destroyed registry lives until the end of its frame; only the current one drives.
    protected override void OnFrame()
    {
        if (KivSingleton.IsDriver(this)) KivSingleton.Update();
    }
}
