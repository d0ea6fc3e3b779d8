/*
 * Draws the camera adapter's settings over the running game, without changing them. Rectangles
 * stay in world units until OnScreen converts them through the camera, so each call follows its
 * current size and position.
 */
using System.Drawing;
using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.UI;
using Color = Kiv.Engine.Color;

public sealed partial class CameraAdapter
{
    private const float OverlayLine = 2f;
    /// <summary>
    /// World units, unlike the line width: the corner squares grow on screen as the orthographic
    /// size shrinks.
    /// </summary>
    private const float CornerSize = 0.5f;

    /// <summary>The selection overlay, in world space through the camera: area outline, its translucent fill, the visible area, the corners.</summary>
    public void OnDebugGui(DebugGui gui)
    {
        // OnScreen uses the camera unchecked, so this test must come before any drawing.
        if (!drawOverlayInGame || !showGameAreaGizmos || !targetCamera.IsAlive()) return;
        var area = gameArea;
        gui.DrawRect(OnScreen(area), gameAreaColor, OverlayLine);
        gui.DrawRect(OnScreen(area), gameAreaColor with { A = 0.2f }, float.MaxValue);
        gui.DrawRect(OnScreen(GetVisibleAreaRect()), new Color(0f, 1f, 1f, 1f), OverlayLine);
        var red = new Color(1f, 0f, 0f, 1f);
        Vector2[] corners =
        [
            new(area.X, area.Y),
            new(area.X + area.Width, area.Y),
            new(area.X + area.Width, area.Y + area.Height),
            new(area.X, area.Y + area.Height),
        ];
        foreach (var corner in corners)
        {
            gui.DrawRect(OnScreen(new RectangleF(corner.X - (CornerSize / 2f), corner.Y - (CornerSize / 2f), CornerSize, CornerSize)), red, float.MaxValue);
        }
    }

    /// <summary>A world rectangle (y up) as screen pixels (y down).</summary>
    private RectangleF OnScreen(RectangleF world)
    {
        // World top-left and bottom-right keep the height positive after the y flip: for y -10 and
        // height 20, a takes 10 and b takes -10.
        var a = targetCamera!.WorldToScreen(new Vector2(world.X, world.Y + world.Height));
        var b = targetCamera.WorldToScreen(new Vector2(world.X + world.Width, world.Y));
        return new RectangleF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }
}
