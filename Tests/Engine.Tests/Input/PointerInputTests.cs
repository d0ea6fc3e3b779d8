/*
 * Checks that pointer presses and releases are kept as an ordered list for one frame, each with
 * the position the pointer had at that moment. Held buttons outlast the frame, but the list and
 * the went-down answers do not.
 */
using System.Numerics;

namespace Kiv.Engine.Tests;

public sealed class PointerInputTests
{
    [Fact]
    public void Presses_and_releases_keep_their_order_and_positions_so_a_quick_tap_survives_the_frame()
    {
        var h = new Harness();
        var input = h.World.Input;

        input.SetPointer(new Vector2(5, 6));
        input.PressPointer(PointerButton.Left);
        input.PressPointer(PointerButton.Right);
        // Moves the pointer between press and release, so the left button's two changes must carry
        // different positions.
        input.SetPointer(new Vector2(7, 8));
        input.ReleasePointer(PointerButton.Left);
        input.ReleasePointer(PointerButton.Middle); // never pressed: ignored
        input.PressPointer(PointerButton.Right); // already held: ignored
        h.Tick();

        // Five button calls leave three changes, because the two ignored ones add nothing.
        Assert.Equal(
            [new PointerChange(PointerButton.Left, true, new Vector2(5, 6)), new PointerChange(PointerButton.Right, true, new Vector2(5, 6)), new PointerChange(PointerButton.Left, false, new Vector2(7, 8))],
            input.PointerChanges);
        Assert.Equal(new Vector2(7, 8), input.PointerPosition);
        Assert.True(input.PointerWentDown(PointerButton.Left) && input.PointerWentUp(PointerButton.Left));
        Assert.False(input.IsPointerHeld(PointerButton.Left));
        Assert.True(input.IsPointerHeld(PointerButton.Right));

        // With no new events the list empties, yet the right button stays held as it was never
        // released.
        h.Tick();
        Assert.Empty(input.PointerChanges);
        Assert.False(input.PointerWentDown(PointerButton.Right));
        Assert.True(input.IsPointerHeld(PointerButton.Right));
    }
}
