using Kiv.Engine;
using KivFrameWork.Pool;
using KivFrameWork.Singleton;

/// <summary>
/// Named pools of engine objects for reuse, each a component on an object of its own under "AssetManager".
/// Nothing in the framework puts objects in; the game module does, and the resource manager looks here before it loads.
/// </summary>
public sealed class AssetManager : Singleton<AssetManager>, ISingleton
{
    /// <summary>Release time of the pools that <see cref="Set"/> creates.</summary>
    private const float DefaultReleaseTime = 20.0f;

    private SceneObject? rootObj;
    private readonly Dictionary<string, PoolBase> m_pools = new(StringComparer.Ordinal);

    /// <summary>The clock every pool created from here reads; null is <see cref="PoolClock"/>. Tests set their own.</summary>
    internal Func<long>? poolClock;

    // Callers pass one address string over and over: the pool found last is kept with that very string.
    private string? lastPoolName;
    private PoolBase? lastPool;

    public void OnCreate(object? createParam)
    {
        rootObj = new SceneObject("AssetManager");
        if (createParam is Transform parent) rootObj.Transform.SetParent(parent);
    }

    public void OnUpdate()
    {
    }

    /// <summary>A taken name keeps its pool as it is, whatever kind and release time are asked for.</summary>
    public void CreatePool<T>(string poolName, float releaseTime)
        where T : PoolBase, new()
    {
        if (m_pools.ContainsKey(poolName)) return;
        var root = rootObj!.Transform;
        var holder = new SceneObject(poolName);
        holder.Transform.SetParent(root);
        var clock = poolClock;
        // Init before the pool's start hook can run, so its timer starts on a ready list.
        var pool = holder.AddComponent<T>(p =>
        {
            p.clock = clock;
            p.Init(releaseTime);
        });
        m_pools.Add(poolName, pool);
    }

    public void CreateGameObjectPool(string poolName, float releaseTime) => CreatePool<GameObjectPool>(poolName, releaseTime);

    public void CreateAssetPool(string poolName, float releaseTime) => CreatePool<AssetPool>(poolName, releaseTime);

    /// <summary>Null, and no pool made, when no pool has that name.</summary>
    public EngineObject? Get(string poolName, string assetName) => FindPool(poolName)?.Get(assetName);

    /// <summary>A missing pool is made first, with release time 20 s, of the kind <paramref name="isGameObject"/> names.</summary>
    public void Set(string poolName, string assetName, EngineObject obj, bool isGameObject)
    {
        var pool = FindPool(poolName);
        if (pool is null)
        {
            if (isGameObject) CreateGameObjectPool(poolName, DefaultReleaseTime);
            else CreateAssetPool(poolName, DefaultReleaseTime);
            pool = m_pools[poolName];
        }

        pool.Set(assetName, obj);
    }

    /// <summary>Pools and their objects stay.</summary>
    public void OnDestroy()
    {
    }

    /// <summary>The object the next <see cref="Get"/> of these names would hand out, left in its pool.</summary>
    internal EngineObject? Peek(string poolName, string assetName) => FindPool(poolName)?.Peek(assetName);

    /// <summary>Pools are never removed, so a remembered one stays right for its name.</summary>
    private PoolBase? FindPool(string poolName)
    {
        if (ReferenceEquals(poolName, lastPoolName)) return lastPool;
        if (!m_pools.TryGetValue(poolName, out var pool)) return null;
        lastPoolName = poolName;
        lastPool = pool;
        return pool;
    }
}
