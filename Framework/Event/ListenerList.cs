namespace KivFrameWork.Event;

/// <summary>
/// The listeners of one event id, oldest first. A removed node keeps its link to the older side,
/// so a send that stands on it can still walk on to the listeners that remain.
/// </summary>
internal sealed class ListenerList
{
    private Node? first;

    public Node? Last { get; private set; }

    public bool IsEmpty => first is null;

    public bool Contains(Action<IEventMessage> listener) => Find(listener) is not null;

    public void Append(Action<IEventMessage> listener)
    {
        var node = new Node(listener) { Previous = Last };
        if (Last is null) first = node;
        else Last.Next = node;
        Last = node;
    }

    /// <summary>Unlinks the oldest equal listener; false when there is none.</summary>
    public bool Remove(Action<IEventMessage> listener)
    {
        var node = Find(listener);
        if (node is null) return false;
        if (node.Previous is null) first = node.Next;
        else node.Previous.Next = node.Next;
        if (node.Next is null) Last = node.Previous;
        else node.Next.Previous = node.Previous;
        node.Next = null;
        node.IsRemoved = true;
        return true;
    }

    /// <summary>Every node is marked removed, so a send in progress reaches no cleared listener.</summary>
    public void Clear()
    {
        for (var node = first; node is not null; node = node.Next) node.IsRemoved = true;
        first = null;
        Last = null;
    }

    private Node? Find(Action<IEventMessage> listener)
    {
        for (var node = first; node is not null; node = node.Next)
        {
            if (node.Listener.Equals(listener)) return node;
        }

        return null;
    }

    internal sealed class Node(Action<IEventMessage> listener)
    {
        public readonly Action<IEventMessage> Listener = listener;

        public Node? Previous;

        public Node? Next;

        public bool IsRemoved;

        /// <summary>The nearest older listener still registered, looked up now.</summary>
        public Node? OlderLive()
        {
            var node = Previous;
            while (node is not null && node.IsRemoved) node = node.Previous;
            return node;
        }
    }
}
