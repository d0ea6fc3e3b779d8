namespace Kiv.Engine.UI;

/// <summary>A selectable with an on state that a click flips while it is interactable.</summary>
public class UIToggle : UISelectable, IPointerClickReceiver
{
    private bool isOn;

    /// <summary>Raised with the new state whenever it changes through <see cref="IsOn"/> (clicks included).</summary>
    public UIEvent<bool> ValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            ValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (IsActiveAndEnabled && Interactable) IsOn = !isOn;
    }
}
