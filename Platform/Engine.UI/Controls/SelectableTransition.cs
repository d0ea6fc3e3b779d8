namespace Kiv.Engine.UI;

public enum SelectableTransition
{
    /// <summary>The selectable leaves its graphic alone.</summary>
    None,

    /// <summary>The target graphic takes the normal, pressed or disabled tint.</summary>
    ColorTint,
}
