using System.Collections;
using System.Reflection;

namespace Kiv.Engine;

/// <summary>
/// Behaviour attached to a scene object. The world calls the hooks: created (once, when first active,
/// after the builder's fields are set), enabled/disabled, started (once, before the first frame update),
/// frame (every tick while active and enabled) and destroyed. A hook that throws is logged and the loop goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private readonly List<Routine> routines = new();

    public SceneObject SceneObject { get; private set; } = null!;

    /// <summary>The object's transform, held here as well: drawing and updates read it without a stop at the object.</summary>
    public Transform Transform { get; private set; } = null!;

    /// <summary>Creation order within the world.</summary>
    internal long Sequence { get; set; }

    internal bool IsCreated { get; set; }
    internal bool IsStarted { get; set; }

    /// <summary>True while the enabled hook has run without a matching disabled hook.</summary>
    internal bool IsLive { get; set; }

    /// <summary>Which switch hooks its type overrides, learnt when it is first switched off; both until then.</summary>
    internal SwitchHooks SwitchHooks { get; set; } = SwitchHooks.Unlearnt;

    /// <summary>Kept beside the switch state, so switching off a component without routines reads nothing else.</summary>
    internal bool HasRoutines { get; private set; }

    /// <summary>Of a type some <see cref="LiveSet"/> holds: the lifecycle tells the world each time it switches.</summary>
    internal bool IsWatched { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsCreated) SceneObject.World.MarkSceneChanged();
            if (!IsCreated || IsDestroyed) return;
            if (value) SceneObject.World.Lifecycle.Enable(this);
            else SceneObject.World.Lifecycle.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    protected virtual void OnCreated() { }

    protected virtual void OnEnabled() { }

    protected virtual void OnStarted() { }

    protected virtual void OnFrame() { }

    protected virtual void OnDisabled() { }

    protected virtual void OnDestroyed() { }

    /// <summary>Starts a frame-stepped routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => StartRoutine(routine, null);

    /// <summary>Starts the parameterless routine method of that name on this component.</summary>
    public Routine StartRoutine(string methodName)
    {
        var method = FindRoutineMethod(GetType(), methodName);
        if (method is null)
        {
            EngineLog.Error($"{GetType().Name} has no routine method named {methodName}");
            return Routine.Finished(this);
        }

        return StartRoutine((IEnumerator)method.Invoke(this, null)!, methodName);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopRoutine(IEnumerator? routine)
    {
        if (routine is null) return;
        foreach (var r in routines.ToArray())
        {
            if (r.Root == routine) r.Stop();
        }
    }

    /// <summary>Stops every routine this component started by that method name.</summary>
    public void StopRoutine(string methodName)
    {
        foreach (var r in routines.ToArray())
        {
            if (r.MethodName == methodName) r.Stop();
        }
    }

    public void StopAllRoutines()
    {
        foreach (var r in routines.ToArray()) r.Stop();
    }

    // The world's only way in: hooks stay protected, so no other code can call them.
    internal void InvokeCreated() => OnCreated();

    internal void InvokeEnabled() => OnEnabled();

    internal void InvokeStarted() => OnStarted();

    internal void InvokeFrame() => OnFrame();

    internal void InvokeDisabled() => OnDisabled();

    internal void InvokeDestroyed() => OnDestroyed();

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        Transform = owner.Transform;
    }

    internal void AddRoutine(Routine routine)
    {
        routines.Add(routine);
        HasRoutines = true;
    }

    internal void RemoveRoutine(Routine routine)
    {
        routines.Remove(routine);
        HasRoutines = routines.Count > 0;
    }

    internal void MarkPendingDestroy() => IsPendingDestroy = true;

    internal void MarkDestroyed()
    {
        SceneObject.World.MarkSceneChanged();
        IsDestroyed = true;
        IsPendingDestroy = false;
    }

    private protected override void RequestDestroy() => SceneObject.World.Lifecycle.QueueDestroy(this);

    private Routine StartRoutine(IEnumerator routine, string? methodName)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            EngineLog.Warning($"routine not started: {SceneObject.Name} is inactive or destroyed");
            return Routine.Finished(this);
        }

        return SceneObject.World.Routines.Start(this, routine, methodName);
    }

    private static MethodInfo? FindRoutineMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) return m;
        }

        return null;
    }
}
