using Kiv.Engine;

/// <summary>What an awaitable load gives: the object, the caller's flag handed back, and whether a pool supplied it.</summary>
public sealed class LoadAssetResult<T>
    where T : EngineObject
{
    public LoadAssetResult(bool isGameObject, bool isFromPoolManager, T? t)
    {
        this.isGameObject = isGameObject;
        this.isFromPoolManager = isFromPoolManager;
        assetObj = t;
    }

    public bool isGameObject { get; private set; }

    public bool isFromPoolManager { get; private set; }

    /// <summary>Null when the loaded asset is not a T.</summary>
    public T? assetObj { get; private set; }
}
