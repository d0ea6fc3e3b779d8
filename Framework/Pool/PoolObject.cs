using Kiv.Engine;

namespace KivFrameWork.Pool;

/// <summary>One pool entry: an object under its name, stamped when it was put in.</summary>
public sealed class PoolObject
{
    public string name;
    public EngineObject obj;

    /// <summary>Local time the entry was made, for display; ageing reads <see cref="useTicks"/>.</summary>
    public DateTime lastUseTime;

    /// <summary>The pool clock's reading when the entry was made.</summary>
    internal long useTicks;

    public PoolObject(string name, EngineObject obj)
        : this(name, obj, PoolClock.Now())
    {
    }

    internal PoolObject(string name, EngineObject obj, long useTicks)
    {
        this.name = name;
        this.obj = obj;
        Stamp(useTicks);
    }

    /// <summary>Makes a handed-out entry new again for the next object put in.</summary>
    internal void Reuse(string name, EngineObject obj, long useTicks)
    {
        this.name = name;
        this.obj = obj;
        Stamp(useTicks);
    }

    private void Stamp(long ticks)
    {
        lastUseTime = DateTime.Now;
        useTicks = ticks;
    }
}
