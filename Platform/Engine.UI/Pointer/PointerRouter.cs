using System.Numerics;

namespace Kiv.Engine.UI;

/// <summary>
/// Turns the frame's pointer input into down, up, click, enter and exit calls on the receivers of the object under the
/// pointer: UI graphics first (topmost first), then world hit shapes through the main camera. An event goes to the hit
/// object, or to its nearest ancestor with a receiver of that kind; enter and exit go to every object along the chain
/// that the pointer came into or left. Up goes to what was pressed wherever the release is, and comes before a click,
/// which needs the release over the object that took the press. Any button presses. A pressed or hovered object
/// that was destroyed, deactivated or disabled meanwhile gets nothing more.
/// One router per world, run in the pointer stage; nothing is allocated while the pointer moves over unchanged UI.
/// </summary>
public sealed class PointerRouter
{
    private enum Kind { Down, Up, Enter, Exit, Click }

    private readonly record struct Press(SceneObject? Hit, SceneObject? Taker, SceneObject? ClickTarget);

    private readonly World world;
    private readonly PointerEvent e = new();
    private readonly Press[] presses = new Press[3];
    private readonly UITargets targets = new();
    private SceneObject? hovered;
    private Vector2 lastPosition = new(float.NaN);
    private long lastVersion = -1;

    private PointerRouter(World world)
    {
        this.world = world;
        world.AddStage(FrameStage.Pointer, Route);
    }

    /// <summary>The world's router, made and hooked into the frame on first use (a canvas or a selectable does it by itself).</summary>
    public static PointerRouter Of(World world) => world.GetOrAddExtension(static w => new PointerRouter(w));

    /// <summary>The object under the pointer as of the last routing, if any.</summary>
    public SceneObject? Hovered => hovered.IsAlive() ? hovered : null;

    /// <summary>The topmost object the pointer would hit at this screen position: a UI graphic's, else a world hit shape's.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        targets.Refresh(world);
        return targets.Hit(screen) ?? HitWorld(screen);
    }

    /// <summary>The pointer stage: one frame of routing.</summary>
    internal void Route()
    {
        var input = world.Input;
        var changes = input.PointerChanges;
        var position = input.PointerPosition;
        // A still pointer over an unchanged scene hits what it hit before.
        if (changes.Count == 0 && position == lastPosition && world.SceneVersion == lastVersion) return;
        targets.Refresh(world);
        lastVersion = world.SceneVersion;
        lastPosition = position;

        for (var i = 0; i < changes.Count; i++)
        {
            var change = changes[i];
            var hit = Hit(change.Position);
            Hover(hit, change.Position);
            if (change.Down) Down(change.Button, hit, change.Position);
            else Up(change.Button, hit, change.Position);
        }

        Hover(Hit(position), position);
    }

    private SceneObject? Hit(Vector2 screen) => targets.Hit(screen) ?? HitWorld(screen);

    /// <summary>The shape drawn on top: higher draw order, then nearer (lower z), then enabled later.</summary>
    private SceneObject? HitWorld(Vector2 screen)
    {
        if (OrthoCamera.MainOf(world) is not { } camera) return null;
        var point = camera.ScreenToWorld(screen);
        var shapes = HitShape.LiveIn(world);
        SceneObject? best = null;
        int bestOrder = 0;
        float bestZ = 0f;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (!shape.Contains(point)) continue;
            var order = shape.GetComponent<SpriteVisual>()?.DrawOrder ?? 0;
            var z = shape.Transform.Position.Z;
            if (best is null || order > bestOrder || (order == bestOrder && z <= bestZ))
            {
                best = shape.SceneObject;
                bestOrder = order;
                bestZ = z;
            }
        }

        return best;
    }

    private void Down(PointerButton button, SceneObject? hit, Vector2 at)
    {
        var taker = Find(hit, Kind.Down);
        presses[(int)button] = new Press(hit, taker ?? hit, Find(hit, Kind.Click));
        if (hit is null) return;
        Prepare(button, at, taker ?? hit);
        Send(taker, Kind.Down);
    }

    private void Up(PointerButton button, SceneObject? hit, Vector2 at)
    {
        var press = presses[(int)button];
        presses[(int)button] = default;
        if (!Reachable(press.Hit)) return;
        Prepare(button, at, press.Taker);
        Send(Find(press.Hit, Kind.Up), Kind.Up);
        if (press.ClickTarget is { } clickTarget && Reachable(clickTarget) && Find(hit, Kind.Click) == clickTarget) Send(clickTarget, Kind.Click);
    }

    private void Hover(SceneObject? hit, Vector2 at)
    {
        if (!Reachable(hovered)) hovered = null;
        if (hit == hovered) return;
        var old = hovered;
        hovered = hit;
        Prepare(PointerButton.Left, at, null);
        for (var o = old; o is not null && !IsSelfOrAncestor(o, hit); o = o.Parent) Send(o, Kind.Exit);
        for (var n = hit; n is not null && !IsSelfOrAncestor(n, old); n = n.Parent) Send(n, Kind.Enter);
    }

    private void Prepare(PointerButton button, Vector2 at, SceneObject? pressed)
    {
        e.Button = button;
        e.Position = at;
        e.PressedObject = pressed;
    }

    private static bool Reachable(SceneObject? obj) => obj.IsAlive() && obj!.ActiveInHierarchy;

    private static bool IsSelfOrAncestor(SceneObject candidate, SceneObject? of)
    {
        for (var o = of; o is not null; o = o.Parent) if (o == candidate) return true;
        return false;
    }

    /// <summary>The hit object or its nearest ancestor with a live receiver of that kind.</summary>
    private static SceneObject? Find(SceneObject? hit, Kind kind)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (Receives(components[i], kind)) return o;
            }
        }

        return null;
    }

    private static bool Receives(Component c, Kind kind) => c.IsActiveAndEnabled && kind switch
    {
        Kind.Down => c is IPointerDownReceiver,
        Kind.Up => c is IPointerUpReceiver,
        Kind.Enter => c is IPointerEnterReceiver,
        Kind.Exit => c is IPointerExitReceiver,
        _ => c is IPointerClickReceiver,
    };

    private void Send(SceneObject? target, Kind kind)
    {
        if (!Reachable(target)) return;
        var components = target!.Components;
        // Read the count at every step: a handler may add or remove components.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!Receives(c, kind)) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: ((IPointerDownReceiver)c).OnPointerDown(e); break;
                    case Kind.Up: ((IPointerUpReceiver)c).OnPointerUp(e); break;
                    case Kind.Enter: ((IPointerEnterReceiver)c).OnPointerEnter(e); break;
                    case Kind.Exit: ((IPointerExitReceiver)c).OnPointerExit(e); break;
                    default: ((IPointerClickReceiver)c).OnPointerClick(e); break;
                }
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"{c.GetType().Name}.pointer {kind} on {target.Name} failed");
            }
        }
    }
}
