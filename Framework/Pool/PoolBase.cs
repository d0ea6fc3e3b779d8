using System.Runtime.InteropServices;
using Kiv.Engine;

namespace KivFrameWork.Pool;

/// <summary>
/// A named pool of objects kept for reuse. Every frame it checks its release timer; when more than the release time has
/// passed since the timer last fired, a release pass drops the entries older than the release time. The plain base never
/// releases; <see cref="AssetPool"/> and <see cref="GameObjectPool"/> do.
/// </summary>
public class PoolBase : Component
{
    /// <summary>Seconds.</summary>
    protected float releaseDuration;

    /// <summary>Pool clock reading, in 100-ns ticks, when the timer last fired or the pool started; 0 before the start hook.</summary>
    protected long lastReleaseTime;

    /// <summary>Entries in the order they were put in.</summary>
    protected List<PoolObject> m_objs = null!;

    /// <summary>Monotonic 100-ns ticks; null reads <see cref="PoolClock"/> directly. Tests set their own before the pool starts.</summary>
    internal Func<long>? clock;

    // Entries handed out by Get wait here for the next Set, so taking and returning objects allocates nothing.
    // An array of the sealed entry type rather than a stack: its stores need no element type check.
    private PoolObject[] spareEntries = new PoolObject[4];
    private int spareCount;

    public void Init(float releaseDuration)
    {
        this.releaseDuration = releaseDuration;
        m_objs = new List<PoolObject>();
    }

    /// <summary>Takes out the first entry of that name; null when there is none. The object is handed out as stored.</summary>
    public virtual EngineObject? Get(string name)
    {
        var at = IndexOf(name);
        if (at < 0) return null;
        var entry = m_objs[at];
        m_objs.RemoveAt(at);
        var obj = entry.obj;
        entry.obj = null!;
        if (spareCount == spareEntries.Length) Array.Resize(ref spareEntries, spareCount * 2);
        spareEntries[spareCount++] = entry;
        return obj;
    }

    /// <summary>Appends an entry stamped now; no capacity limit, no test for duplicates.</summary>
    public virtual void Set(string name, EngineObject obj)
    {
        var now = Now();
        PoolObject entry;
        if (spareCount == 0) entry = new PoolObject(name, obj, now);
        else
        {
            entry = spareEntries[--spareCount];
            spareEntries[spareCount] = null!;
            entry.Reuse(name, obj, now);
        }

        m_objs.Add(entry);
    }

    public virtual void Release()
    {
    }

    /// <summary>The object of the first entry of that name, left in the pool.</summary>
    internal EngineObject? Peek(string name)
    {
        var at = IndexOf(name);
        return at < 0 ? null : m_objs[at].obj;
    }

    /// <summary>Drops, in list order, every entry older than the release time; younger ones keep their order.</summary>
    private protected void ReleaseOlderEntries(bool destroyObjects)
    {
        var now = Now();
        var kept = 0;
        for (var i = 0; i < m_objs.Count; i++)
        {
            var entry = m_objs[i];
            if (PoolClock.IsOlder(releaseDuration, entry.lastUseTime, now))
            {
                if (destroyObjects) Destroy(entry.obj);
                continue;
            }

            m_objs[kept++] = entry;
        }

        m_objs.RemoveRange(kept, m_objs.Count - kept);
    }

    protected override void OnStarted() => lastReleaseTime = Now();

    protected override void OnFrame()
    {
        var now = Now();
        if (!PoolClock.IsOlder(releaseDuration, lastReleaseTime, now)) return;
        lastReleaseTime = now;
        Release();
    }

    private long Now() => clock is null ? PoolClock.Now() : clock();

    private int IndexOf(string name)
    {
        // A pool whose Init has not run has no list; the span of none would hide that as an empty pool.
        var objs = CollectionsMarshal.AsSpan(m_objs ?? throw new NullReferenceException("缓存池未初始化"));
        for (var i = 0; i < objs.Length; i++)
        {
            // Ordinal; the caller's own string, passed again, is found by reference.
            if (string.Equals(objs[i].name, name)) return i;
        }

        return -1;
    }
}
