using Kiv.Engine;

namespace KivFrameWork.Pool;

/// <summary>One pool entry: an object under its name, stamped when it was put in.</summary>
public sealed class PoolObject
{
    public string name;
    public EngineObject obj;

    /// <summary>The pool clock's reading, in 100-ns ticks, when the entry was made; ages are measured from it.</summary>
    public long lastUseTime;

    public PoolObject(string name, EngineObject obj)
        : this(name, obj, PoolClock.Now())
    {
    }

    internal PoolObject(string name, EngineObject obj, long lastUseTime)
    {
        this.name = name;
        this.obj = obj;
        this.lastUseTime = lastUseTime;
    }

    /// <summary>Makes a handed-out entry new again for the next object put in.</summary>
    internal void Reuse(string name, EngineObject obj, long lastUseTime)
    {
        this.name = name;
        this.obj = obj;
        this.lastUseTime = lastUseTime;
    }
}
