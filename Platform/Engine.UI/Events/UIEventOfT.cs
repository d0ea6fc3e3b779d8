namespace Kiv.Engine.UI;

/// <summary>A list of callbacks with one argument; the rules for changes during an invoke are <see cref="ListenerArray{T}"/>'s.</summary>
public sealed class UIEvent<T>
{
    private readonly ListenerArray<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    /// <summary>Removes the newest registration of the listener.</summary>
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke(T value) => listeners.Invoke(value, static (listener, v) => listener(v));
}
