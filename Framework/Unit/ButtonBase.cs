using System.Collections;
using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.UI;
using Kiv.Tasks;
using Kiv.Tweens;

/// <summary>
/// A canvas button with press feedback (shrink on down, elastic spring back on release, soft return on exit), the click
/// sound on release, a long press with start, repeat and end callbacks, grey states and two timed locks. The base button's
/// click is left as it is; its down, up and exit handling is replaced, so every look comes from here.
/// </summary>
public class ButtonBase : UIButton, IPointerDownReceiver, IPointerUpReceiver, IPointerExitReceiver
{
    private UIImage? targetImage;
    private const float GRAY_DURATION = 0.1f;
    private Color normalColor = new(1f, 1f, 1f, 1f);
    private Color grayColor = new(0.5f, 0.5f, 0.5f, 1f);
    private UIImage? MaskImage;

    [GroupHeading("长按设置")]
    public bool enableLongPress;
    public float longPressDelay = 0.5f;
    public float longPressInterval = 0.1f;
    private bool isLongPressing;
    private Routine? longPressCoroutine;
    public UIEvent onLongPressStart = new();
    public UIEvent onLongPressRepeat = new();
    public UIEvent onLongPressEnd = new();
    private bool isAnimation = true;

    // The wait between repeats, made again only when the interval changes: a held press allocates nothing per repeat.
    private WaitSeconds? repeatWait;

    public void EnableLongPress(float delay = 0.5f, float interval = 0.1f)
    {
        longPressDelay = delay;
        enableLongPress = true;
        longPressInterval = interval;
    }

    public void DisableLongPress()
    {
        enableLongPress = false;
        StopLongPress();
    }

    public void SetGray(bool gray, float duration = GRAY_DURATION) =>
        ControlFeedback.GrayTween(targetImage, gray ? grayColor : normalColor, duration);

    public void SetGrayDisable(bool gray, float duration = GRAY_DURATION) =>
        ControlFeedback.GrayDisable(this, targetImage, ref isAnimation, gray, gray ? grayColor : normalColor, duration);

    public void SetGrayImmediate(bool gray) => ControlFeedback.ColorImmediate(targetImage, gray ? grayColor : normalColor);

    /// <summary>Takes no clicks and gives no feedback for that many milliseconds of scaled time; each call unlocks when its own delay ends.</summary>
    public async Task SetDelayActive(int time)
    {
        Interactable = false;
        isAnimation = false;
        await FrameTask.Delay(time);
        // The delay outlives the button; a destroyed one is left alone.
        if (IsMissing(this)) return;
        Interactable = true;
        isAnimation = true;
    }

    /// <summary>The lock of <see cref="SetDelayActive"/> with the "MaskImage" child shown, its fill running down from full to empty.</summary>
    public async Task SetDelayFill(int time)
    {
        var mask = MaskImage.IsAlive() ? MaskImage! : throw new InvalidOperationException($"{SceneObject.Name} has no MaskImage child with an image");
        mask.SceneObject.SetActive(true);
        mask.FillAmount = 1f;
        mask.FillTo(0f, time / 1000f).SetEase(Ease.OutCubic);
        Interactable = false;
        isAnimation = false;
        await FrameTask.Delay(time);
        // The delay outlives the button: a destroyed one is left alone, and a mask that outlived it is still hidden.
        if (!IsMissing(this))
        {
            isAnimation = true;
            Interactable = true;
        }

        if (mask.IsAlive()) mask.SceneObject.SetActive(false);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Transition = SelectableTransition.None;
        targetImage = GetComponent<UIImage>();
        if (targetImage is not null) normalColor = targetImage.Color;
        MaskImage = SceneObject.FindChild("MaskImage")?.GetComponent<UIImage>();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        StopLongPress();
    }

    public override void OnPointerDown(PointerEvent e)
    {
        if (!isAnimation) return;
        ScaleTween(0.95f, 0.1f, Ease.OutCubic);
        if (enableLongPress && Interactable) StartLongPress();
    }

    /// <summary>A release always ends the long press, also while feedback is off, so repeats never outlive the pointer.</summary>
    public override void OnPointerUp(PointerEvent e)
    {
        StopLongPress();
        if (!isAnimation) return;
        ControlFeedback.ClickSound("OnClickButton");
        ScaleTween(1f, 0.4f, Ease.OutElastic);
    }

    public new void OnPointerExit(PointerEvent e)
    {
        StopLongPress();
        if (isAnimation) ScaleTween(1f, 0.2f, Ease.OutQuad);
    }

    private void ScaleTween(float to, float duration, Ease ease) => ControlFeedback.ScaleTween(Transform, new Vector3(to), duration, ease, ignoreTimeScale: true);

    private void StartLongPress() => ControlFeedback.StartLongPress(this, ref longPressCoroutine, LongPressCoroutine());

    private void StopLongPress() => ControlFeedback.StopLongPress(this, ref isLongPressing, ref longPressCoroutine, onLongPressEnd);

    private IEnumerator LongPressCoroutine()
    {
        yield return new WaitSeconds(longPressDelay);
        if (!Interactable) yield break;
        isLongPressing = true;
        onLongPressStart.Invoke();
        while (isLongPressing && Interactable)
        {
            onLongPressRepeat.Invoke();
            yield return ControlFeedback.RepeatWait(ref repeatWait, longPressInterval);
        }
    }
}
