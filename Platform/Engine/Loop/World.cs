using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Kiv.Engine;

/// <summary>
/// Everything one running game owns: objects, components, routines, clock, settings and the frame loop.
/// The host (or a test) calls <see cref="Tick"/> once per frame with the elapsed seconds.
/// </summary>
public sealed class World
{
    private static World? current;

    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> updated = new();
    private readonly Dictionary<string, Action<World>> scenes = new();
    private readonly List<Action>[] stages = [new(), new(), new(), new()];
    private readonly List<Action<IDrawSurface>>[] drawLayers = [new(), new(), new()];
    private readonly Dictionary<Type, object> extensions = new();
    private readonly List<LiveSet> liveSets = new();
    private bool destroyedSomething;
    private long nextSequence;
    private int updateCursor;

    public World(EngineLogState? log = null)
    {
        Log = log ?? new EngineLogState(new ConsoleLogSink());
        Routines = new RoutineRunner(Clock);
        Lifecycle = new Lifecycle(this);
        // Screen positions of everything in view follow the screen's size.
        Screen.Resized += (_, _) => MarkSceneChanged();
        current = this;
        MainThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>The world the static facades read. The newest world is current.</summary>
    public static World Current => current ?? throw new InvalidOperationException("no world is running");

    /// <summary>The current world, if any; for code that also runs when no world does.</summary>
    public static bool TryGetCurrent([NotNullWhen(true)] out World? world)
    {
        world = current;
        return world is not null;
    }

    public ClockState Clock { get; } = new();
    public AppSettingsState Settings { get; } = new();
    public ScreenState Screen { get; } = new();
    public InputState Input { get; } = new();
    public EngineLogState Log { get; }
    public BuiltinResources Resources { get; } = new();
    public SplashState Splash { get; } = new();

    /// <summary>Managed id of the thread that ticks this world.</summary>
    public int MainThread { get; private set; }

    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>Phase of the current tick, for layers that must know whether they run inside it.</summary>
    public bool IsTicking { get; private set; }

    /// <summary>Current while this world ticks or builds a scene, so that awaits begun there resume on the loop; the task layer sets it.</summary>
    public SynchronizationContext? LoopContext { get; set; }

    /// <summary>
    /// Moves on with every change of placement, hierarchy, activation, components or view (screen size, camera size), so layers above the core
    /// can keep what they derive from the scene (screen rectangles, hit lists) until it moves on.
    /// </summary>
    public long SceneVersion { get; private set; }

    /// <summary>For layers whose own settings change what they derive from the scene.</summary>
    public void MarkSceneChanged() => SceneVersion++;

    internal RoutineRunner Routines { get; }

    internal Lifecycle Lifecycle { get; }

    public int ObjectCount => objects.Count;

    public int ComponentCount => components.Count;

    public void MakeCurrent() => current = this;

    internal static void ResetForTests() => current = null;

    /// <summary>Per-world state of a layer above the core, made on first use.</summary>
    public T GetOrAddExtension<T>(Func<World, T> create)
        where T : class
    {
        if (extensions.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = create(this);
        extensions[typeof(T)] = made;
        return made;
    }

    public void AddStage(FrameStage stage, Action tick) => stages[(int)stage].Add(tick);

    public void AddDrawLayer(DrawLayer layer, Action<IDrawSurface> draw) => drawLayers[(int)layer].Add(draw);

    public void RegisterScene(string name, Action<World> build) => scenes[name] = build;

    /// <summary>Destroys every object not kept across loads, then builds the named scene.</summary>
    public void LoadScene(string name)
    {
        if (!scenes.TryGetValue(name, out var build)) throw new ArgumentException($"no scene named {name}", nameof(name));
        foreach (var obj in objects.ToArray())
        {
            if (!obj.IsDestroyed && obj.Transform.Parent is null && !obj.IsKeptAcrossLoads) Lifecycle.DestroyNow(obj);
        }

        if (!IsTicking) CompactIfNeeded();
        ActiveSceneName = name;
        using var context = new LoopContextScope(LoopContext);
        build(this);
    }

    /// <summary>One frame: time, input, pointer, starts, updates, tasks, routines, tweens, content, destruction.</summary>
    public void Tick(float deltaSeconds)
    {
        current = this;
        MainThread = Environment.CurrentManagedThreadId;
        IsTicking = true;
        using var context = new LoopContextScope(LoopContext);
        try
        {
            Clock.Advance(deltaSeconds);
            Input.BeginFrame();
            RunStage(FrameStage.Pointer);
            Lifecycle.RunPendingStarts();
            RunUpdates();
            RunStage(FrameStage.Tasks);
            Routines.ResumeAll();
            RunStage(FrameStage.Tweens);
            RunStage(FrameStage.Content);
            Lifecycle.RunDestruction();
            CompactIfNeeded();
        }
        finally
        {
            IsTicking = false;
        }
    }

    /// <summary>Draws world, screen and debug layers onto the host's surface.</summary>
    public void Draw(IDrawSurface surface)
    {
        foreach (var layer in drawLayers)
        {
            foreach (var draw in layer)
            {
                try { draw(surface); }
                catch (Exception e) { EngineLog.Exception(e, "draw failed"); }
            }
        }
    }

    /// <summary>The first active object with that name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var obj in objects)
        {
            if (!obj.IsDestroyed && obj.ActiveInHierarchy && obj.Name == name) return obj;
        }

        return null;
    }

    /// <summary>The first component of type T on an active object, in creation order.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) return t;
        }

        return null;
    }

    /// <summary>Every live component of type T on active objects, in creation order.</summary>
    public void FindAll<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) results.Add(t);
        }
    }

    /// <summary>The live components of type T, kept from the first call on; every call for T gives the same set.</summary>
    public LiveSet LiveSetOf<T>()
        where T : class
    {
        foreach (var s in liveSets)
        {
            if (s.Type == typeof(T)) return s;
        }

        var set = new LiveSet(typeof(T));
        liveSets.Add(set);
        foreach (var c in components)
        {
            if (c is not T || c.IsDestroyed) continue;
            Watch(c);
            if (c.IsLive) set.Add(c);
        }

        return set;
    }

    internal void Register(SceneObject obj) => objects.Add(obj);

    internal void Register(Component component)
    {
        component.Sequence = nextSequence++;
        components.Add(component);
        if (liveSets.Count == 0) return;
        foreach (var s in liveSets)
        {
            if (s.Type.IsInstanceOfType(component)) Watch(component);
        }
    }

    /// <summary>Tells the sets holding its type that a watched component switched on or off.</summary>
    internal void NoteLiveChanged(Component c)
    {
        foreach (var s in liveSets)
        {
            if (!s.Type.IsInstanceOfType(c)) continue;
            if (c.IsLive) s.Add(c);
            else s.Remove(c);
        }
    }

    /// <summary>Keeps started components in creation order.</summary>
    internal void AddUpdated(Component c) => CreationOrder.Insert(updated, c);

    internal void NoteDestroyed() => destroyedSomething = true;

    // Both switch hooks count as overridden, so its switches take the lifecycle's full path, which tells the sets.
    private static void Watch(Component c)
    {
        c.IsWatched = true;
        c.SwitchHooks |= SwitchHooks.Both;
    }

    private void RunStage(FrameStage stage)
    {
        var list = stages[(int)stage];
        for (var i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { EngineLog.Exception(e, $"{stage} stage failed"); }
        }
    }

    private void RunUpdates()
    {
        var count = updated.Count;
        var next = 0;
        while (next < count)
        {
            try
            {
                next = UpdateFrom(next, count);
            }
            catch (Exception e)
            {
                var c = updated[updateCursor];
                next = updateCursor + 1;
                EngineLog.Exception(e, $"{c.GetType().Name}.frame on {c.SceneObject.Name} failed");
            }
        }
    }

    // Kept free of exception handling so the loop stays in registers; a failure leaves its index in updateCursor.
    private int UpdateFrom(int start, int count)
    {
        // The list only changes in the start pass, so a span over it stays valid through the updates.
        var list = CollectionsMarshal.AsSpan(updated)[..count];
        for (var i = start; i < list.Length; i++)
        {
            var c = list[i];
            if (!c.IsLive) continue;
            updateCursor = i;
            c.InvokeFrame();
        }

        return list.Length;
    }

    private void CompactIfNeeded()
    {
        if (!destroyedSomething) return;
        destroyedSomething = false;
        components.RemoveAll(static c => c.IsDestroyed);
        updated.RemoveAll(static c => c.IsDestroyed);
        objects.RemoveAll(static o => o.IsDestroyed);
    }
}
