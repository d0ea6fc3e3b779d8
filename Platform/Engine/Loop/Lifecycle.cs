namespace Kiv.Engine;

/// <summary>
/// The component lifecycle of one world: created, enabled/disabled, started and destroyed, each hook guarded.
/// Destruction asked for during a frame completes at its end; the world owns the lists it leaves to compact.
/// </summary>
internal sealed class Lifecycle(World world)
{
    private readonly List<Component> pendingStart = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly HookTable hooks = new();

    /// <summary>
    /// Switching started components without enabled/disabled hooks calls nothing, and a started one with the hook goes
    /// straight to it, so pooled objects toggle cheaply.
    /// </summary>
    public void Activate(Component c)
    {
        if (!c.IsStarted) ActivateAndCall(c);
        else if ((c.SwitchHooks & SwitchHooks.Enabled) != 0) Enable(c);
        else if (c.IsActiveAndEnabled) c.IsLive = true;
    }

    public void Deactivate(Component c)
    {
        if ((c.SwitchHooks & SwitchHooks.Disabled) == 0 && !c.HasRoutines)
        {
            c.IsLive = false;
            return;
        }

        // Learnt here rather than at creation, so objects made and destroyed without ever switching off pay nothing for it.
        if (c.IsCreated && c.SwitchHooks == SwitchHooks.Unlearnt) c.SwitchHooks = hooks.Of(c.GetType()) | (c.IsWatched ? SwitchHooks.Both : SwitchHooks.None);
        c.StopAllRoutines();
        Disable(c);
    }

    private void ActivateAndCall(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            Guard(c, static x => x.InvokeCreated(), "created");
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }

        if (c.Enabled) Enable(c);
    }

    public void Enable(Component c)
    {
        if (c.IsLive || !c.IsCreated || !c.IsActiveAndEnabled) return;
        c.IsLive = true;
        if (c.IsWatched) world.NoteLiveChanged(c);
        // Guarded here rather than through Guard: a delegate call per switch adds up when pooled objects switch often.
        try
        {
            c.InvokeEnabled();
        }
        catch (Exception e)
        {
            Failed(c, e, "enabled");
        }

        if (!c.IsStarted) pendingStart.Add(c);
    }

    public void Disable(Component c)
    {
        if (!c.IsLive) return;
        c.IsLive = false;
        if (c.IsWatched) world.NoteLiveChanged(c);
        try
        {
            c.InvokeDisabled();
        }
        catch (Exception e)
        {
            Failed(c, e, "disabled");
        }
    }

    public void QueueDestroy(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so: so.MarkPendingDestroy(); break;
            case Component c: c.MarkPendingDestroy(); break;
        }

        destroyQueue.Add(obj);
    }

    public void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // Starts may create components whose starts run in this same pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsStarted || c.IsDestroyed || !c.IsLive) continue;
            c.IsStarted = true;
            if (hooks.HasFrameHook(c.GetType())) world.AddUpdated(c);
            Guard(c, static x => x.InvokeStarted(), "started");
        }

        pendingStart.RemoveAll(static c => c.IsStarted || c.IsDestroyed);
    }

    public void RunDestruction()
    {
        // Destroy hooks may queue further destruction; it completes in this same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            switch (obj)
            {
                case SceneObject so when !so.IsDestroyed: DestroyNow(so); break;
                case Component c when !c.IsDestroyed: DestroyNow(c); break;
            }
        }

        destroyQueue.Clear();
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var c in obj.Components.ToArray()) DestroyNow(c);
        foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.SceneObject);
        obj.Transform.DetachFromParent();
        obj.MarkDestroyed();
        world.NoteDestroyed();
    }

    private void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllRoutines();
        Disable(c);
        if (c.IsCreated) Guard(c, static x => x.InvokeDestroyed(), "destroyed");
        c.MarkDestroyed();
        c.SceneObject.RemoveComponent(c);
        world.NoteDestroyed();
    }

    private static void Guard(Component c, Action<Component> hook, string what)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Failed(c, e, what);
        }
    }

    private static void Failed(Component c, Exception e, string what) =>
        EngineLog.Exception(e, $"{c.GetType().Name}.{what} on {c.SceneObject.Name} failed");
}
