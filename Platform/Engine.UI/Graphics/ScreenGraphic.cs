namespace Kiv.Engine.UI;

/// <summary>Something a canvas draws: it gets the frame of its object's rectangle (or of the nearest one above).</summary>
public abstract class ScreenGraphic : Component
{
    /// <summary>Straight-alpha colour the graphic is drawn with.</summary>
    public Color Color { get; set; } = Color.White;

    protected internal abstract void Draw(IDrawSurface surface, in UIFrame frame);
}
