/*
 * Draws a sprite, or a plain colour without one, over the frame's screen rectangle by one of three
 * paths. A simple image goes whole to DrawPart; a linear fill goes there too, once FillGeometry
 * has cut destination and source by the same fraction; a radial fill becomes a fan of triangles.
 * Draw reads the properties afresh on each call, so they can be set in any order.
 */
using System.Drawing;
using System.Numerics;

namespace Kiv.Engine.UI;

/// <summary>A sprite (or a plain colour without one) drawn in its rectangle, whole or filled in part.</summary>
public sealed class UIImage : ScreenGraphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public UIImageType Type { get; set; } = UIImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for the values of each method.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of a radial fill as seen on the screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Covered part of a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void Draw(IDrawSurface surface, in UIFrame frame)
    {
        var rect = frame.ScreenRect;
        // The empty source is never sampled: without a sprite, DrawPart fills with colour and
        // Vertex uses a zero texture point.
        var source = Sprite?.Region ?? RectangleF.Empty;
        if (Type == UIImageType.Simple)
        {
            DrawPart(surface, rect, source);
            return;
        }

        if (FillMethod != FillMethod.Radial360)
        {
            var (part, partSource) = FillGeometry.Linear(FillMethod, FillOrigin, fillAmount, rect, source);
            if (part.Width > 0f && part.Height > 0f) DrawPart(surface, part, partSource);
            return;
        }

        Span<Vector2> outline = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        var points = FillGeometry.Radial(rect, FillOrigin, FillClockwise, fillAmount, outline);
        // Radial writes no points at amount 0, otherwise at least the centre, start and end.
        if (points < 3) return;
        // Seven points make at most five triangles, 15 vertices. At 0.5 the sweep passes two
        // corners: five points, three triangles, nine vertices used.
        Span<DrawVertex> triangles = stackalloc DrawVertex[(FillGeometry.MaxRadialPoints - 2) * 3];
        var used = 0;
        for (var i = 1; i + 1 < points; i++)
        {
            triangles[used++] = Vertex(outline[0], rect, source);
            triangles[used++] = Vertex(outline[i], rect, source);
            triangles[used++] = Vertex(outline[i + 1], rect, source);
        }

        surface.DrawTriangles(Sprite?.Texture, triangles[..used], DrawColor);
    }

    private void DrawPart(IDrawSurface surface, RectangleF destination, RectangleF source)
    {
        if (Sprite is { } sprite) surface.DrawTexture(sprite.Texture, source, destination, 0f, Vector2.Zero, DrawColor, DrawFlip.None);
        else surface.FillRectangle(destination, DrawColor);
    }

    /// <summary>
    /// Maps through the whole rectangle, so the picture stays in place while the fill grows.
    /// </summary>
    private DrawVertex Vertex(Vector2 at, RectangleF rect, RectangleF source) =>
        new(at, Sprite is null ? Vector2.Zero : FillGeometry.SourcePoint(rect, source, at));
}
