using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.UI;
using Kiv.Tweens;

/// <summary>
/// A canvas toggle with press feedback relative to its scale on creation, the click sound on release, a spring to the
/// resting scale of each new state, and grey states that also make it non-interactable. The base's on state, click and
/// value-changed event are kept; every tween here ignores the time scale.
/// </summary>
public class ToggleBase : UIToggle, IPointerDownReceiver, IPointerUpReceiver
{
    private float scaleDuration = 0.1f;
    private float releaseScaleDuration = 0.4f;
    private float pressScaleValue = 0.95f;
    private float selectedScaleValue = 1.0f;
    private Vector3 originalScale;
    private UIRect? targetTransform;
    private bool isAnimation = true;
    private UIImage? targetImage;
    private const float GRAY_DURATION = 0.1f;
    private Color normalColor = new(1f, 1f, 1f, 1f);
    private Color grayColor = new(0.5f, 0.5f, 0.5f, 1f);
    private bool isGrayed;

    public void SetAnimation(bool enabled) => isAnimation = enabled;

    public void SetScaleImmediate(bool selected)
    {
        if (!targetTransform.IsAlive()) return;
        Tweening.Kill(targetTransform!.Transform, complete: false);
        targetTransform.Transform.LocalScale = originalScale * (selected ? selectedScaleValue : 1f);
    }

    public void SetGray(bool gray, float duration = GRAY_DURATION)
    {
        if (!targetImage.IsAlive()) return;
        isGrayed = gray;
        ControlFeedback.GrayTween(targetImage, gray ? grayColor : normalColor, duration);
        Interactable = !gray;
    }

    public void SetGrayDisable(bool gray, float duration = GRAY_DURATION)
    {
        if (!targetImage.IsAlive()) return;
        isGrayed = gray;
        ControlFeedback.GrayDisable(this, targetImage, ref isAnimation, gray, gray ? grayColor : normalColor, duration);
    }

    public void SetGrayImmediate(bool gray)
    {
        if (!targetImage.IsAlive()) return;
        isGrayed = gray;
        ControlFeedback.ColorImmediate(targetImage, gray ? grayColor : normalColor);
        Interactable = !gray;
    }

    public bool IsGrayed() => isGrayed;

    protected override void OnCreated()
    {
        base.OnCreated();
        Transition = SelectableTransition.None;
        targetTransform = GetComponent<UIRect>();
        originalScale = Transform.LocalScale;
        targetImage = GetComponent<UIImage>();
        if (targetImage is not null) normalColor = targetImage.Color;
        ValueChanged.AddListener(OnToggleValueChanged);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        ValueChanged.RemoveListener(OnToggleValueChanged);
        if (targetTransform is not null) Tweening.Kill(targetTransform.Transform, complete: false);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (isAnimation && Interactable && !isGrayed) ScaleTween(pressScaleValue, scaleDuration, Ease.OutCubic);
    }

    /// <summary>The target follows the state before this press's click: the engine delivers up before the click that flips it.</summary>
    public override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        if (!isAnimation || !Interactable || isGrayed) return;
        ControlFeedback.ClickSound("OnClickButton");
        ScaleTween(IsOn ? selectedScaleValue : 1f, releaseScaleDuration, Ease.OutElastic);
    }

    private void OnToggleValueChanged(bool value)
    {
        if (isAnimation && Interactable) ScaleTween(value ? selectedScaleValue : 1f, releaseScaleDuration, Ease.OutElastic);
    }

    private void ScaleTween(float factor, float duration, Ease ease)
    {
        if (!targetTransform.IsAlive()) return;
        ControlFeedback.ScaleTween(targetTransform!.Transform, originalScale * factor, duration, ease, ignoreTimeScale: true);
    }
}
