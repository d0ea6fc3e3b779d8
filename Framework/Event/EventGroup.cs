/*
 * Keeps a map from message type to the listeners added through this group. AddListener records
 * each new one there and registers it with KivEvent; RemoveAllListeners walks the map to
 * unregister them from the bus, then empties it, so the group can be filled again.
 */
namespace KivFrameWork.Event;

/// <summary>Remembers the listeners one owner added, so that the owner can remove them all at once.</summary>
public sealed class EventGroup
{
    private readonly Dictionary<Type, List<Action<IEventMessage>>> cacheListener = new();

    public void AddListener<TEvent>(Action<IEventMessage> listener)
        where TEvent : IEventMessage
    {
        var eventType = typeof(TEvent);
        if (!cacheListener.TryGetValue(eventType, out var list))
        {
            list = new List<Action<IEventMessage>>();
            cacheListener.Add(eventType, list);
        }

        // An equal delegate already recorded under this type is skipped.
        if (list.Contains(listener)) return;
        list.Add(listener);
        KivEvent.AddListener(eventType, listener);
    }

    public void RemoveAllListeners()
    {
        foreach (var (eventType, list) in cacheListener)
        {
            foreach (var listener in list) KivEvent.RemoveListener(eventType, listener);
            list.Clear();
        }

        cacheListener.Clear();
    }
}
