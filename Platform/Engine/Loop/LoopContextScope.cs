namespace Kiv.Engine;

/// <summary>Makes a world's loop context current for a block and puts the outer one back.</summary>
internal readonly struct LoopContextScope : IDisposable
{
    private readonly SynchronizationContext? outer;
    private readonly bool entered;

    public LoopContextScope(SynchronizationContext? context)
    {
        outer = SynchronizationContext.Current;
        entered = context is not null && context != outer;
        if (entered) SynchronizationContext.SetSynchronizationContext(context);
    }

    public void Dispose()
    {
        if (entered) SynchronizationContext.SetSynchronizationContext(outer);
    }
}
