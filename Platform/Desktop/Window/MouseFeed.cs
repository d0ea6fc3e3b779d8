using Kiv.Engine;
using Microsoft.Xna.Framework.Input;

namespace Kiv.Desktop;

/// <summary>Turns the polled mouse into the engine's pointer moves, presses and releases: a button counts when it changed between two polls.</summary>
internal sealed class MouseFeed
{
    private readonly bool[] held = new bool[3];

    public void Push(InputState input, MouseState mouse)
    {
        input.SetPointer(new System.Numerics.Vector2(mouse.X, mouse.Y));
        Button(input, PointerButton.Left, mouse.LeftButton);
        Button(input, PointerButton.Right, mouse.RightButton);
        Button(input, PointerButton.Middle, mouse.MiddleButton);
    }

    private void Button(InputState input, PointerButton button, ButtonState state)
    {
        var down = state == ButtonState.Pressed;
        if (held[(int)button] == down) return;
        held[(int)button] = down;
        if (down) input.PressPointer(button);
        else input.ReleasePointer(button);
    }
}
