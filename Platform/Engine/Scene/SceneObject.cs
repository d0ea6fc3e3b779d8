namespace Kiv.Engine;

/// <summary>A named node of the scene: a transform, components and children.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>Creates a root object in the current world's active scene.</summary>
    public SceneObject(string name = "SceneObject")
        : this(World.Current, name)
    {
    }

    public SceneObject(World world, string name)
    {
        Name = name;
        World = world;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
        world.Register(this);
    }

    public World World { get; }

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True when the object (through its root) survives scene loads.</summary>
    public bool IsKeptAcrossLoads => Root.keptAcrossLoads;

    private bool keptAcrossLoads;

    public SceneObject Root
    {
        get
        {
            var t = Transform;
            while (t.Parent is not null) t = t.Parent;
            return t.SceneObject;
        }
    }

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Marks the object's root to survive scene loads (the engine keeps whole root trees).</summary>
    public void KeepAcrossLoads() => Root.keptAcrossLoads = true;

    public T AddComponent<T>(Action<T>? configure = null)
        where T : Component, new()
    {
        if (IsMissing(this)) throw new InvalidOperationException($"cannot add a component to the destroyed object {Name}");
        var component = new T();
        component.Attach(this);
        components.Add(component);
        World.Register(component);
        World.MarkSceneChanged();
        configure?.Invoke(component);
        if (ActiveInHierarchy) World.Lifecycle.Activate(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }

        return null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>A direct child by name, inactive ones included.</summary>
    public SceneObject? FindChild(string name) => Transform.Find(name)?.SceneObject;

    /// <summary>The first active object of that name in the current world.</summary>
    public static SceneObject? Find(string name) => World.Current.Find(name);

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void OnParentChanged()
    {
        if (Transform.Parent is not null) keptAcrossLoads = false;
        RefreshActiveInHierarchy();
    }

    internal void MarkDestroyed()
    {
        World.MarkSceneChanged();
        IsDestroyed = true;
        IsPendingDestroy = false;
    }

    internal void MarkPendingDestroy() => IsPendingDestroy = true;

    private protected override void RequestDestroy() => World.Lifecycle.QueueDestroy(this);

    private void RefreshActiveInHierarchy()
    {
        var now = activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        World.MarkSceneChanged();
        // By index, without a copy, so that pooled objects switched on and off allocate nothing: a component a hook adds
        // is switched by its own creation, and one leaves the list only when destroyed, which the switch skips anyway.
        var lifecycle = World.Lifecycle;
        var count = components.Count;
        if (now)
        {
            for (var i = 0; i < count && i < components.Count; i++) lifecycle.Activate(components[i]);
        }
        else
        {
            for (var i = 0; i < count && i < components.Count; i++) lifecycle.Deactivate(components[i]);
        }

        // Children by index too. A hook that moves a child away shifts the later ones down: start over then, which costs
        // nothing for the children already switched, since a second refresh finds them as they should be.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.SceneObject.RefreshActiveInHierarchy();
            if (i < children.Count && children[i] != child) i = -1;
        }
    }
}
