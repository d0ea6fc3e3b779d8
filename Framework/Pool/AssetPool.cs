using Kiv.Engine;

namespace KivFrameWork.Pool;

/// <summary>A pool of assets; a release only forgets them, the content package owns them.</summary>
public sealed class AssetPool : PoolBase
{
    public override EngineObject? Get(string name) => base.Get(name);

    public override void Set(string name, EngineObject obj) => base.Set(name, obj);

    public override void Release() => ReleaseOlderEntries(destroyObjects: false);
}
