namespace Kiv.Engine.UI;

/// <summary>
/// A UI element the pointer works: an interactable flag and a look for each state (normal, pressed, disabled).
/// The pointer handlers are virtual; a subclass that overrides one calls the base first, so the state is current
/// when its own step runs. A subclass may instead declare an interface again with a <c>new</c> handler, which then
/// takes the base's place for that event.
/// </summary>
public class UISelectable : Component, IPointerDownReceiver, IPointerUpReceiver, IPointerEnterReceiver, IPointerExitReceiver
{
    private bool interactable = true;
    private SelectableTransition transition = SelectableTransition.ColorTint;
    private ScreenGraphic? targetGraphic;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyTransition();
        }
    }

    public SelectableTransition Transition
    {
        get => transition;
        set
        {
            transition = value;
            ApplyTransition();
        }
    }

    /// <summary>The graphic tinted by the state; the graphic on the same object when none is set by creation.</summary>
    public ScreenGraphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic.IsAlive()) targetGraphic!.StateTint = Color.White;
            targetGraphic = value;
            ApplyTransition();
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>A pointer went down on the element and has not come up yet.</summary>
    protected bool IsPointerDown { get; private set; }

    protected bool IsPointerInside { get; private set; }

    public virtual void OnPointerDown(PointerEvent e)
    {
        IsPointerDown = true;
        ApplyTransition();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        IsPointerDown = false;
        ApplyTransition();
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        IsPointerInside = true;
        ApplyTransition();
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        IsPointerInside = false;
        ApplyTransition();
    }

    protected override void OnCreated()
    {
        PointerRouter.Of(SceneObject.World);
        targetGraphic ??= GetComponent<ScreenGraphic>();
        ApplyTransition();
    }

    protected override void OnDestroyed()
    {
        if (targetGraphic.IsAlive()) targetGraphic!.StateTint = Color.White;
    }

    /// <summary>Puts the tint of the current state on the target graphic (white when the transition is none).</summary>
    protected void ApplyTransition()
    {
        if (!targetGraphic.IsAlive()) return;
        targetGraphic!.StateTint = transition != SelectableTransition.ColorTint ? Color.White
            : !interactable ? DisabledColor
            : IsPointerDown && IsPointerInside ? PressedColor
            : NormalColor;
    }
}
