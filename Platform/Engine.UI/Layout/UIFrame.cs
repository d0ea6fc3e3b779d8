using System.Drawing;
using System.Numerics;

namespace Kiv.Engine.UI;

/// <summary>
/// A resolved UI rectangle: its layout rectangle (in the layout space of its parent, unscaled) and the mapping from
/// that space to the screen, which carries the scales of it and its ancestors. Screen pixels, y down.
/// </summary>
public readonly record struct UIFrame(RectangleF Rect, Matrix3x2 ToScreen)
{
    public static UIFrame Screen(int width, int height) => new(new RectangleF(0, 0, width, height), Matrix3x2.Identity);

    /// <summary>The rectangle as it lands on the screen.</summary>
    public RectangleF ScreenRect
    {
        get
        {
            var a = Vector2.Transform(new Vector2(Rect.Left, Rect.Top), ToScreen);
            var b = Vector2.Transform(new Vector2(Rect.Right, Rect.Bottom), ToScreen);
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>Vertical scale from layout space to the screen (text sizes follow it).</summary>
    public float Scale => MathF.Abs(ToScreen.M22);

    /// <summary>The frame of a child rectangle laid out inside this one; the child's scale applies about its pivot.</summary>
    public UIFrame Child(UIRect rect)
    {
        var anchorMin = new Vector2(Rect.X + (rect.MinAnchor.X * Rect.Width), Rect.Y + (rect.MinAnchor.Y * Rect.Height));
        var anchorMax = new Vector2(Rect.X + (rect.MaxAnchor.X * Rect.Width), Rect.Y + (rect.MaxAnchor.Y * Rect.Height));
        var span = anchorMax - anchorMin;
        var size = span + rect.Size;
        var pivot = anchorMin + (span * rect.Pivot) + rect.Offset;
        var layout = new RectangleF(pivot.X - (size.X * rect.Pivot.X), pivot.Y - (size.Y * rect.Pivot.Y), size.X, size.Y);
        var scale = rect.Transform.LocalScale;
        return new UIFrame(layout, Matrix3x2.CreateScale(scale.X, scale.Y, pivot) * ToScreen);
    }
}
