namespace Kiv.Engine.UI;

/// <summary>A selectable that raises <see cref="Click"/> when a press is released over it while it is interactable.</summary>
public class UIButton : UISelectable, IPointerClickReceiver
{
    public UIEvent Click { get; } = new();

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (IsActiveAndEnabled && Interactable) Click.Invoke();
    }
}
