using System.Drawing;
using System.Numerics;

namespace Kiv.Engine.UI;

/// <summary>
/// The screen rectangles of every graphic the pointer can hit, topmost first, kept until the scene or the screen
/// changes: then a hit test is one pass over plain arrays.
/// </summary>
internal sealed class UITargets
{
    private ScreenGraphic[] graphics = new ScreenGraphic[16];
    private RectangleF[] rects = new RectangleF[16];
    private int count;
    private long version = -1;
    private int width;
    private int height;

    public void Refresh(World world)
    {
        var screen = world.Screen;
        if (version == world.SceneVersion && width == screen.Width && height == screen.Height) return;
        version = world.SceneVersion;
        width = screen.Width;
        height = screen.Height;

        Array.Clear(graphics, 0, count);
        count = 0;
        var self = this;
        var canvases = CanvasLayer.Of(world).Canvases;
        for (var i = 0; i < canvases.Count; i++) CanvasLayer.Walk(canvases[i], ref self, static (graphic, in frame, ref s) => s.Add(graphic, frame));
        // Collected in drawing order; the last drawn lies on top.
        Array.Reverse(graphics, 0, count);
        Array.Reverse(rects, 0, count);
    }

    public SceneObject? Hit(Vector2 point)
    {
        var r = rects;
        for (var i = 0; i < count; i++)
        {
            if (r[i].Contains(point.X, point.Y)) return graphics[i].SceneObject;
        }

        return null;
    }

    private void Add(ScreenGraphic graphic, in UIFrame frame)
    {
        if (!graphic.PointerTarget) return;
        if (count == graphics.Length)
        {
            Array.Resize(ref graphics, count * 2);
            Array.Resize(ref rects, count * 2);
        }

        graphics[count] = graphic;
        rects[count] = frame.ScreenRect;
        count++;
    }
}
