using RectangleF = System.Drawing.RectangleF;
using Kiv.Engine;
using Kiv.Engine.UI;

namespace Kiv.WindowProbe;

/// <summary>A debug GUI area in the top-right corner: a frame around it and two labels stacked inside.</summary>
public sealed class DebugPanel : Component, IDebugGuiDrawer
{
    public static readonly RectangleF Area = new(600f, 10f, 190f, 70f);

    public void OnDebugGui(DebugGui gui)
    {
        gui.DrawRect(Area, new Color(1f, 1f, 0.3f), 2f);
        gui.BeginArea(Area.X + 8f, Area.Y + 6f, Area.Width - 16f, Area.Height - 12f);
        gui.Label("debug 调试");
        gui.Label($"frame {Clock.FrameCount}");
        gui.EndArea();
    }
}
