using System.Collections.Concurrent;
using System.Numerics;

namespace Kiv.Engine;

/// <summary>
/// Keyboard and mouse as of the current frame. The host pushes raw events between frames; the
/// snapshot at the start of a tick turns them into "went down this frame", so a tap shorter
/// than a frame is still seen.
/// </summary>
public sealed class InputState
{
    private enum EventKind { KeyDown, KeyUp }

    private readonly ConcurrentQueue<(EventKind Kind, Key Key)> pending = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> wentDown = new();
    private readonly HashSet<Key> wentUp = new();
    private Vector2 pendingMouse;
    private bool pendingMouseDown;
    private bool mouseDownSeen;

    /// <summary>Mouse position in screen pixels, origin at the top-left corner.</summary>
    public Vector2 MousePosition { get; private set; }
    public bool MouseHeld { get; private set; }
    public bool MouseWentDown { get; private set; }
    public bool MouseWentUp { get; private set; }

    public void PushKeyDown(Key key) => pending.Enqueue((EventKind.KeyDown, key));

    public void PushKeyUp(Key key) => pending.Enqueue((EventKind.KeyUp, key));

    public void PushMouse(Vector2 position, bool buttonDown)
    {
        pendingMouse = position;
        if (buttonDown) mouseDownSeen = true;
        pendingMouseDown = buttonDown;
    }

    public bool IsHeld(Key key) => held.Contains(key);

    public bool WentDown(Key key) => wentDown.Contains(key);

    public bool WentUp(Key key) => wentUp.Contains(key);

    internal void BeginFrame()
    {
        wentDown.Clear();
        wentUp.Clear();
        while (pending.TryDequeue(out var e))
        {
            if (e.Kind == EventKind.KeyDown)
            {
                if (held.Add(e.Key)) wentDown.Add(e.Key);
            }
            else if (held.Remove(e.Key))
            {
                wentUp.Add(e.Key);
            }
        }

        var wasHeld = MouseHeld;
        var pressedSinceLast = mouseDownSeen;
        mouseDownSeen = false;
        MousePosition = pendingMouse;
        MouseHeld = pendingMouseDown;
        MouseWentDown = !wasHeld && (MouseHeld || pressedSinceLast);
        MouseWentUp = (wasHeld || MouseWentDown) && !MouseHeld;
    }
}
