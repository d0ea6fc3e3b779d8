/*
 * Forwards each query to the input of World.Current, so it throws InvalidOperationException when
 * no world exists; answers change only when a tick drains the queued events.
 */
using System.Numerics;

namespace Kiv.Engine;

/// <summary>Static view of the current world's input.</summary>
public static class Input
{
    public static bool WentDown(Key key) => World.Current.Input.WentDown(key);
    public static bool WentUp(Key key) => World.Current.Input.WentUp(key);
    public static bool IsHeld(Key key) => World.Current.Input.IsHeld(key);
    public static Vector2 MousePosition => World.Current.Input.MousePosition;
}
