using Kiv.Engine;

namespace KivFrameWork.Pool;

/// <summary>A pool of scene objects, kept deactivated under the pool's own object; a release destroys them.</summary>
public sealed class GameObjectPool : PoolBase
{
    /// <summary>A destroyed object uses up its entry and gives null; a live one comes back active, still under the pool.</summary>
    public override EngineObject? Get(string name)
    {
        if (base.Get(name) is not SceneObject obj || obj.IsDestroyed) return null;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Its local placement values stay and now count relative to the pool's object.</summary>
    public override void Set(string name, EngineObject obj)
    {
        if (obj is not SceneObject sceneObject) throw new NullReferenceException("只能放入场景对象");
        sceneObject.Transform.SetParent(Transform, keepWorldPlacement: false);
        sceneObject.SetActive(false);
        base.Set(name, obj);
    }

    public override void Release() => ReleaseOlderEntries(destroyObjects: true);
}
