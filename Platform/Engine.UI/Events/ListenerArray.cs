namespace Kiv.Engine.UI;

/// <summary>
/// Listeners oldest first in a plain array. While an invoke walks it, a removal leaves a hole instead of shifting,
/// so the walk goes on with the listeners still registered; one added meanwhile waits for the next invoke.
/// Holes close when the last invoke ends. A listener that throws is logged and the others still run.
/// </summary>
internal sealed class ListenerArray<T>
    where T : Delegate
{
    private T?[] items = new T?[2];
    private int count;
    private int invoking;
    private bool hasHoles;

    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < count; i++) if (items[i] is not null) n++;
            return n;
        }
    }

    public void Add(T listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = listener;
    }

    /// <summary>Removes the newest equal registration; nothing when there is none.</summary>
    public void Remove(T listener)
    {
        for (var i = count - 1; i >= 0; i--)
        {
            if (items[i] is not { } item || !item.Equals(listener)) continue;
            if (invoking > 0)
            {
                items[i] = null;
                hasHoles = true;
            }
            else
            {
                Array.Copy(items, i + 1, items, i, count - i - 1);
                items[--count] = null;
            }

            return;
        }
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        if (invoking > 0) hasHoles = true;
        else count = 0;
    }

    public void Invoke<TArg>(TArg arg, Action<T, TArg> call)
    {
        invoking++;
        try
        {
            var end = count;
            for (var i = 0; i < end; i++)
            {
                if (items[i] is not { } listener) continue;
                try { call(listener, arg); }
                catch (Exception e) { EngineLog.Exception(e, "UI event listener failed"); }
            }
        }
        finally
        {
            if (--invoking == 0 && hasHoles) CloseHoles();
        }
    }

    private void CloseHoles()
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (items[i] is { } item) items[kept++] = item;
        }

        Array.Clear(items, kept, count - kept);
        count = kept;
        hasHoles = false;
    }
}
