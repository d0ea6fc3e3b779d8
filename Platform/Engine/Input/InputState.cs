using System.Collections.Concurrent;
using System.Numerics;

namespace Kiv.Engine;

/// <summary>
/// Keyboard and pointer as of the current frame. The host pushes raw events between frames; the
/// snapshot at the start of a tick turns them into "went down this frame", so a tap shorter
/// than a frame is still seen. Pointer presses and releases also keep their order and position
/// (<see cref="PointerChanges"/>), so routing sees a quick click as a press followed by a release.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;

    private enum EventKind { KeyDown, KeyUp, PointerMove, PointerDown, PointerUp }

    private readonly record struct RawEvent(EventKind Kind, Key Key, PointerButton Button, Vector2 Position);

    private readonly ConcurrentQueue<RawEvent> pending = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> wentDown = new();
    private readonly HashSet<Key> wentUp = new();
    private readonly List<PointerChange> pointerChanges = new();
    private readonly bool[] pointerHeld = new bool[ButtonCount];
    private readonly bool[] pointerWentDown = new bool[ButtonCount];
    private readonly bool[] pointerWentUp = new bool[ButtonCount];
    private bool pushedMouseDown;

    /// <summary>Pointer position in screen pixels, origin at the top-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Presses and releases of the last frame, in the order they happened.</summary>
    public IReadOnlyList<PointerChange> PointerChanges => pointerChanges;

    public Vector2 MousePosition => PointerPosition;
    public bool MouseHeld => IsPointerHeld(PointerButton.Left);
    public bool MouseWentDown => PointerWentDown(PointerButton.Left);
    public bool MouseWentUp => PointerWentUp(PointerButton.Left);

    public void PushKeyDown(Key key) => pending.Enqueue(new RawEvent(EventKind.KeyDown, key, default, default));

    public void PushKeyUp(Key key) => pending.Enqueue(new RawEvent(EventKind.KeyUp, key, default, default));

    public void SetPointer(Vector2 position) => pending.Enqueue(new RawEvent(EventKind.PointerMove, Key.None, default, position));

    public void PressPointer(PointerButton button) => pending.Enqueue(new RawEvent(EventKind.PointerDown, Key.None, Checked(button), default));

    public void ReleasePointer(PointerButton button) => pending.Enqueue(new RawEvent(EventKind.PointerUp, Key.None, Checked(button), default));

    /// <summary>A polled left button: moves the pointer and presses or releases when the state changed since the last push.</summary>
    public void PushMouse(Vector2 position, bool buttonDown)
    {
        SetPointer(position);
        if (buttonDown == pushedMouseDown) return;
        pushedMouseDown = buttonDown;
        if (buttonDown) PressPointer(PointerButton.Left);
        else ReleasePointer(PointerButton.Left);
    }

    public bool IsHeld(Key key) => held.Contains(key);

    public bool WentDown(Key key) => wentDown.Contains(key);

    public bool WentUp(Key key) => wentUp.Contains(key);

    public bool IsPointerHeld(PointerButton button) => pointerHeld[(int)button];

    public bool PointerWentDown(PointerButton button) => pointerWentDown[(int)button];

    public bool PointerWentUp(PointerButton button) => pointerWentUp[(int)button];

    internal void BeginFrame()
    {
        wentDown.Clear();
        wentUp.Clear();
        pointerChanges.Clear();
        Array.Clear(pointerWentDown);
        Array.Clear(pointerWentUp);
        while (pending.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case EventKind.KeyDown:
                    if (held.Add(e.Key)) wentDown.Add(e.Key);
                    break;
                case EventKind.KeyUp:
                    if (held.Remove(e.Key)) wentUp.Add(e.Key);
                    break;
                case EventKind.PointerMove:
                    PointerPosition = e.Position;
                    break;
                case EventKind.PointerDown:
                    Change(e.Button, down: true);
                    break;
                case EventKind.PointerUp:
                    Change(e.Button, down: false);
                    break;
            }
        }
    }

    private void Change(PointerButton button, bool down)
    {
        var b = (int)button;
        // A press of a held button or a release of a free one changes nothing.
        if (pointerHeld[b] == down) return;
        pointerHeld[b] = down;
        if (down) pointerWentDown[b] = true;
        else pointerWentUp[b] = true;
        pointerChanges.Add(new PointerChange(button, down, PointerPosition));
    }

    private static PointerButton Checked(PointerButton button) =>
        (uint)button < ButtonCount ? button : throw new ArgumentOutOfRangeException(nameof(button));
}
