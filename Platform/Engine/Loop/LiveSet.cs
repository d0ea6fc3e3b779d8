namespace Kiv.Engine;

/// <summary>
/// The live components of one type (created, enabled, on an active object), in creation order. The lifecycle keeps it
/// as they switch, so a layer that visits them every frame need not search the world for them.
/// </summary>
public sealed class LiveSet
{
    private readonly List<Component> members = new();

    internal LiveSet(Type type) => Type = type;

    /// <summary>The type (class or interface) whose components it holds.</summary>
    public Type Type { get; }

    public IReadOnlyList<Component> Members => members;

    /// <summary>Inserted by creation order; components mostly switch on in that order, so this appends.</summary>
    internal void Add(Component c)
    {
        var n = members.Count;
        if (n == 0 || members[n - 1].Sequence < c.Sequence)
        {
            members.Add(c);
            return;
        }

        int lo = 0, hi = n;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (members[mid].Sequence < c.Sequence) lo = mid + 1;
            else hi = mid;
        }

        members.Insert(lo, c);
    }

    internal void Remove(Component c) => members.Remove(c);
}
