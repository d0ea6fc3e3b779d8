using System.Runtime.CompilerServices;

namespace KivFrameWork.Event;

/// <summary>
/// The listeners of one event id, oldest first, in a plain array so that a send costs little more than
/// the calls themselves. While a send walks the list, a removal leaves a hole instead of shifting the
/// entries, so the walk goes on with the listeners still registered; holes close when the last send ends.
/// </summary>
internal sealed class ListenerList
{
    private Action<IEventMessage>?[] items = new Action<IEventMessage>?[4];
    private int count;
    private int sending;
    private bool hasHoles;

    public bool Contains(Action<IEventMessage> listener) => IndexOf(listener) >= 0;

    public void Append(Action<IEventMessage> listener)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = listener;
    }

    /// <summary>Removes the oldest equal listener; false when there is none.</summary>
    public bool Remove(Action<IEventMessage> listener)
    {
        var index = IndexOf(listener);
        if (index < 0) return false;
        if (sending > 0)
        {
            items[index] = null;
            hasHoles = true;
        }
        else
        {
            Array.Copy(items, index + 1, items, index, count - index - 1);
            items[--count] = null;
        }

        return true;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        if (sending > 0)
        {
            // The walk in progress keeps its end; it finds only holes.
            hasHoles = true;
            return;
        }

        count = 0;
        hasHoles = false;
    }

    /// <summary>Calls the listeners newest first; one added during the send lies beyond the walk and waits.</summary>
    public void Send(IEventMessage message)
    {
        sending++;
        try
        {
            Walk(message);
        }
        finally
        {
            if (--sending == 0 && hasHoles) CloseHoles();
        }
    }

    // Out of line, so that the walk keeps the list in a register: inlined into the guarded send it is reloaded from the stack at every step.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Walk(IEventMessage message)
    {
        // The array is read again at every step: an append during the send may have grown it.
        for (var i = count - 1; i >= 0; i--) items[i]?.Invoke(message);
    }

    private int IndexOf(Action<IEventMessage> listener)
    {
        for (var i = 0; i < count; i++)
        {
            if (items[i] is { } item && item.Equals(listener)) return i;
        }

        return -1;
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
