namespace Kiv.Engine.UI;

/// <summary>Something a canvas draws: it gets the frame of its object's rectangle (or of the nearest one above).</summary>
public abstract class ScreenGraphic : Component
{
    private bool pointerTarget = true;

    /// <summary>Straight-alpha colour the graphic is drawn with.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic; one that cannot lets the pointer through to what lies below.</summary>
    public bool PointerTarget
    {
        get => pointerTarget;
        set
        {
            if (pointerTarget == value) return;
            pointerTarget = value;
            if (SceneObject is not null) SceneObject.World.MarkSceneChanged();
        }
    }

    /// <summary>A selectable's state tint (normal, pressed, disabled), multiplied with <see cref="Color"/> when drawn.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour a draw uses.</summary>
    protected Color DrawColor => Color * StateTint;

    protected internal abstract void Draw(IDrawSurface surface, in UIFrame frame);
}
