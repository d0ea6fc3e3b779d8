using System.Collections;
using Kiv.Content;
using Kiv.Engine;
using Kiv.Tasks;
using KivFrameWork.Singleton;

/// <summary>
/// Loads assets from the held content package: by callback (a routine on the registry's driver), awaitable, synchronous
/// (from the default package), all of one address, and sprites out of atlases. Most loaders first take a ready object of
/// the same address out of the <see cref="AssetManager"/> pools; an entry that would not serve stays where it is.
/// </summary>
public sealed class ResManager : Singleton<ResManager>, ISingleton
{
    /// <summary>Null until the boot flow hands over the initialized package.</summary>
    public ContentPackage? package;

    public void OnCreate(object? createParam)
    {
    }

    public void OnUpdate()
    {
    }

    public void OnDestroy()
    {
    }

    /// <summary>Takes the package as it is: no test, no initialization.</summary>
    public void InitPackage(ContentPackage package) => this.package = package;

    /// <summary>
    /// Makes the named package (created when missing) the held one once it is initialized: at once when it already is,
    /// else when its editor-simulation initialization succeeds. A failure is logged and leaves the held package alone.
    /// </summary>
    public void SwitchPackage(string packageName, Action? cb)
    {
        var next = ContentPackages.TryGetPackage(packageName) ?? ContentPackages.CreatePackage(packageName);
        if (next.InitializeStatus == OperationStatus.Succeed)
        {
            package = next;
            cb?.Invoke();
            return;
        }

        InitializeOperation initialization;
        try
        {
            // Editor simulation reads the raw content, which only a development run from the source tree has.
            initialization = next.Initialize(new SimulatedSetup(ContentPackages.SimulateBuild(packageName)));
        }
        catch (Exception e)
        {
            DEBUG.Error(string.Format("切换资源包{0}失败: {1}", packageName, e));
            return;
        }

        initialization.Completed += op =>
        {
            if (op.Status != OperationStatus.Succeed)
            {
                DEBUG.Error(string.Format("切换资源包{0}失败: {1}", packageName, op.Error));
                return;
            }

            package = next;
            cb?.Invoke();
        };
        DEBUG.Log("切换资源包");
    }

    /// <summary>Starts the callback load on the registry's driver; a pool hit calls back before this returns.</summary>
    public void LoadAsset(string assetName, Action<EngineObject>? callBack, bool isAsync) =>
        KivSingleton.StartCoroutine(isAsync ? LoadAssetAsync(assetName, callBack, false) : LoadAssetSync(assetName, callBack, false));

    /// <summary>Reads the default package, not the held one; null when the load fails or the asset is not a T.</summary>
    public T? LoadAssetSync<T>(string assetPath, bool isGameObject)
        where T : EngineObject
    {
        var pooled = TakePooled<T>(assetPath);
        if (pooled is not null) return pooled;
        return ContentPackages.DefaultPackage!.LoadAssetSync<T>(assetPath).GetAssetObject<T>();
    }

    /// <summary>Faults with "资源包为空" before a package is held, and with the package's error text when the load fails.</summary>
    public async Task<LoadAssetResult<T>> LoadAssetAsync<T>(string assetPath, bool isGameObject)
        where T : EngineObject
    {
        var held = package ?? throw new InvalidOperationException("资源包为空");
        var pooled = TakePooled<T>(assetPath);
        if (pooled is not null) return new LoadAssetResult<T>(isGameObject, true, pooled);

        var handle = held.LoadAssetAsync<T>(assetPath, 0);
        await handle;
        return new LoadAssetResult<T>(isGameObject, false, handle.IsDone ? handle.GetAssetObject<T>() : null);
    }

    /// <summary>The handle, failed or not, becomes the caller's.</summary>
    public async Task<AllAssetsHandle> LoadAllAssets<T>(string path)
        where T : EngineObject
    {
        var held = package ?? throw new InvalidOperationException("资源包为空");
        var handle = held.LoadAllAssetsAsync<T>(path, 0);
        await handle.UntilDone();
        return handle;
    }

    public IEnumerator LoadAssetAsync(string assetName, Action<EngineObject>? callBack, bool isGameObject) =>
        LoadByCallback(assetName, callBack, asynchronous: true);

    private IEnumerator LoadAssetSync(string assetName, Action<EngineObject>? callBack, bool isGameObject) =>
        LoadByCallback(assetName, callBack, asynchronous: false);

    public void UnLoadAsset() => package!.UnloadUnusedAssets();

    public async Task<Sprite?> LoadSpriteAsync(string altasName, string spriteName, string worldName)
    {
        var atlas = await LoadAltasAsync(altasName, worldName);
        return atlas.IsAlive() ? atlas!.GetSprite(spriteName) : null;
    }

    /// <summary>Reads the default package, without pools or caching of the atlas.</summary>
    public Sprite? LoadSpriteSync(string altasName, string spriteName, string worldName)
    {
        var atlas = ContentPackages.DefaultPackage!.LoadAssetSync<SpriteAtlas>(AtlasAddress(worldName, altasName)).GetAssetObject<SpriteAtlas>();
        return atlas.IsAlive() ? atlas!.GetSprite(spriteName) : null;
    }

    /// <summary>
    /// The package answers to full addresses only, so the asynchronous path loads (and looks up the pools under) the same
    /// address as the synchronous one.
    /// </summary>
    private async Task<SpriteAtlas?> LoadAltasAsync(string altasName, string worldName) =>
        (await LoadAssetAsync<SpriteAtlas>(AtlasAddress(worldName, altasName), false)).assetObj;

    private IEnumerator LoadByCallback(string assetName, Action<EngineObject>? callBack, bool asynchronous)
    {
        var held = package ?? throw new InvalidOperationException("默认资源包不存在");
        var pooled = TakePooled<EngineObject>(assetName);
        if (pooled is not null)
        {
            callBack?.Invoke(pooled);
            yield break;
        }

        var handle = asynchronous ? held.LoadAssetAsync(assetName, 0) : held.LoadAssetSync(assetName);
        yield return handle;
        if (handle.Status == OperationStatus.Succeed) callBack?.Invoke(handle.AssetObject!);
        else DEBUG.Error(string.Format("资源{0}加载失败: {1}", assetName, handle.Error));
    }

    /// <summary>
    /// The pooled object of that address when it is there, alive and a T, taken out of its pool; otherwise the entry
    /// stays untouched (a pooled scene object stays inactive) and the caller loads instead.
    /// </summary>
    private static T? TakePooled<T>(string address)
        where T : EngineObject
    {
        var pools = AssetManager.Instance;
        if (pools.Peek(address, address) is not T found || found.IsDestroyed) return null;
        pools.Get(address, address);
        return found;
    }

    private static string AtlasAddress(string worldName, string altasName) =>
        "Assets/AssetPackage/" + worldName + "/Atlas/Sprites_" + altasName + ".spriteatlasv2";
}
