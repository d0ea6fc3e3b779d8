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

    internal void Add(Component c) => CreationOrder.Insert(members, c);

    internal void Remove(Component c) => members.Remove(c);
}
