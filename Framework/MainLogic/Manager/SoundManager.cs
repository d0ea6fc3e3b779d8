using Kiv.Engine;
using KivFrameWork.Singleton;

/// <summary>Placeholder until the sound manager lands: it makes its object under the registry's driver and plays nothing.</summary>
public sealed class SoundManager : Singleton<SoundManager>, ISingleton
{
    public void OnCreate(object? createParam)
    {
        var root = new SceneObject("SoundManager");
        if (createParam is Transform parent) root.Transform.SetParent(parent);
    }

    public void OnUpdate()
    {
    }

    public void OnDestroy()
    {
    }
}
