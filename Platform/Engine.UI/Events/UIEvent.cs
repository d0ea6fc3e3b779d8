namespace Kiv.Engine.UI;

/// <summary>A list of callbacks a control raises; the rules for changes during an invoke are <see cref="ListenerArray{T}"/>'s.</summary>
public sealed class UIEvent
{
    private readonly ListenerArray<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Removes the newest registration of the listener.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke() => listeners.Invoke(0, static (listener, _) => listener());
}
