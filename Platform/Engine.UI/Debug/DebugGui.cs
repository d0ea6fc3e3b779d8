using System.Drawing;
using System.Numerics;
using Kiv.Engine.Text;

namespace Kiv.Engine.UI;

/// <summary>
/// Immediate-mode debug drawing above the UI: areas (screen pixels from the top-left), labels stacked top to bottom
/// in the innermost open area, and rectangle outlines. Each frame every active <see cref="IDebugGuiDrawer"/> is
/// called in creation order; an area a drawer leaves open is closed after it.
/// </summary>
public sealed class DebugGui
{
    private readonly World world;
    private readonly LiveSet live;
    private readonly List<IDebugGuiDrawer> drawers = new();
    private readonly List<(RectangleF Area, float Cursor)> areas = new();
    private IDrawSurface? surface;
    private RectangleF screenArea;
    private float screenCursor;

    private DebugGui(World world)
    {
        this.world = world;
        live = world.LiveSetOf<IDebugGuiDrawer>();
        world.AddDrawLayer(DrawLayer.Debug, Draw);
    }

    /// <summary>Label font size in pixels.</summary>
    public float FontSize { get; set; } = 16f;

    public Color LabelColor { get; set; } = Color.White;

    /// <summary>The world's debug GUI, hooked into its debug draw layer on first use (a canvas does it by itself).</summary>
    public static DebugGui Of(World world) => world.GetOrAddExtension(static w => new DebugGui(w));

    /// <summary>Opens an area; it nests in the area open now, its position measured from that area's top-left.</summary>
    public void BeginArea(float x, float y, float width, float height)
    {
        var outer = Current.Area;
        areas.Add((new RectangleF(outer.X + x, outer.Y + y, width, height), outer.Y + y));
    }

    public void EndArea()
    {
        if (areas.Count > 0) areas.RemoveAt(areas.Count - 1);
    }

    /// <summary>One line of text below the previous one; an empty label still takes its line.</summary>
    public void Label(string text)
    {
        var (area, cursor) = Current;
        var font = world.Resources.Load<Font>(Font.DefaultResourceName);
        var textSurface = surface as ITextSurface;
        var lineHeight = font is not null && textSurface is not null ? textSurface.LineHeight(font, FontSize) : FontSize * 1.25f;
        if (!string.IsNullOrEmpty(text) && font is not null && textSurface is not null)
        {
            textSurface.DrawText(font, FontSize, text, new Vector2(area.X, cursor), LabelColor);
        }

        SetCursor(cursor + lineHeight);
    }

    /// <summary>The outline of a screen rectangle, drawn inside its edges.</summary>
    public void DrawRect(RectangleF screenRect, Color color, float thickness)
    {
        if (surface is null || !(thickness > 0f)) return;
        var t = MathF.Min(thickness, MathF.Min(screenRect.Width, screenRect.Height) / 2f);
        surface.FillRectangle(new RectangleF(screenRect.X, screenRect.Y, screenRect.Width, t), color);
        surface.FillRectangle(new RectangleF(screenRect.X, screenRect.Bottom - t, screenRect.Width, t), color);
        surface.FillRectangle(new RectangleF(screenRect.X, screenRect.Y + t, t, screenRect.Height - (2f * t)), color);
        surface.FillRectangle(new RectangleF(screenRect.Right - t, screenRect.Y + t, t, screenRect.Height - (2f * t)), color);
    }

    private (RectangleF Area, float Cursor) Current => areas.Count > 0 ? areas[^1] : (screenArea, screenCursor);

    private void SetCursor(float y)
    {
        if (areas.Count > 0) areas[^1] = (areas[^1].Area, y);
        else screenCursor = y;
    }

    private void Draw(IDrawSurface target)
    {
        // A copy, since a drawer may switch drawers on or off; one switched off before its turn is skipped.
        drawers.Clear();
        var members = live.Members;
        for (var i = 0; i < members.Count; i++) drawers.Add((IDebugGuiDrawer)members[i]);
        surface = target;
        screenArea = new RectangleF(0f, 0f, target.Width, target.Height);
        try
        {
            foreach (var drawer in drawers)
            {
                areas.Clear();
                screenCursor = 0f;
                if (drawer is Component { IsActiveAndEnabled: false }) continue;
                try { drawer.OnDebugGui(this); }
                catch (Exception e) { EngineLog.Exception(e, $"{drawer.GetType().Name}.debug GUI failed"); }
            }
        }
        finally
        {
            areas.Clear();
            surface = null;
        }
    }
}
