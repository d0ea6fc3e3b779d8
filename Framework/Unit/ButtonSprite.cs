using System.Collections;
using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.UI;
using Kiv.Tasks;
using Kiv.Tweens;

/// <summary>
/// A button for a sprite drawn in the world: pointer events through a 2D hit shape on its object (it adds a trigger box
/// over the sprite when there is none), press feedback relative to its resting scale, the click sound "Button - High",
/// six callback lists, a grey state and a timed lock. All of its tweens run in scaled time.
/// </summary>
public sealed class ButtonSprite : Component, IPointerClickReceiver, IPointerDownReceiver, IPointerUpReceiver, IPointerEnterReceiver, IPointerExitReceiver
{
    [GroupHeading("基础设置")]
    public bool interactable = true;
    public bool enableAnimation = true;

    [GroupHeading("视觉效果")]
    public bool enableColorChange = true;
    public bool enableScaleAnimation = true;

    private SpriteVisual? targetSprite;
    private const float GRAY_DURATION = 0.1f;
    private Color normalColor = new(1f, 1f, 1f, 1f);
    private Color grayColor = new(0.5f, 0.5f, 0.5f, 1f);
    private Vector3 originalScale;

    [GroupHeading("长按设置")]
    public bool enableLongPress;
    public float longPressDelay = 0.5f;
    public float longPressInterval = 0.1f;
    private bool isLongPressing;
    private Routine? longPressCoroutine;
    private bool isPressed;

    public UIEvent onClick = new();
    public UIEvent onLongPressStart = new();
    public UIEvent onLongPressRepeat = new();
    public UIEvent onLongPressEnd = new();
    public UIEvent onPointerEnter = new();
    public UIEvent onPointerExit = new();

    // Set when the current press raised its long-press start; its click is then swallowed.
    private bool pressBecameLongPress;

    // The wait between repeats, made again only when the interval changes: a held press allocates nothing per repeat.
    private WaitSeconds? repeatWait;

    private bool Animates => enableAnimation && enableScaleAnimation;

    public void EnableLongPress(float delay = 0.5f, float interval = 0.1f)
    {
        enableLongPress = true;
        longPressDelay = delay;
        longPressInterval = interval;
    }

    public void DisableLongPress()
    {
        enableLongPress = false;
        StopLongPress();
    }

    public void SetInteractable(bool value)
    {
        interactable = value;
        if (!value) StopLongPress();
        SetGray(!value, GRAY_DURATION);
    }

    public void SetGray(bool gray, float duration = GRAY_DURATION)
    {
        if (!targetSprite.IsAlive() || !enableColorChange) return;
        ColorTween(gray ? grayColor : normalColor, duration);
    }

    public void SetColor(Color color, float duration = 0.2f)
    {
        if (!targetSprite.IsAlive()) return;
        normalColor = color;
        ColorTween(color, duration);
    }

    public void SetColorImmediate(Color color)
    {
        if (!targetSprite.IsAlive()) return;
        normalColor = color;
        Tweening.Kill(targetSprite!, complete: false);
        targetSprite!.Color = color;
    }

    /// <summary>Not interactable and grey for that many milliseconds of scaled time; each call unlocks when its own delay ends.</summary>
    public async Task SetDelayActive(int timeMs)
    {
        interactable = false;
        StopLongPress();
        SetGray(true, GRAY_DURATION);
        await FrameTask.Delay(timeMs);
        // The delay outlives the button; a destroyed one is left alone.
        if (IsMissing(this)) return;
        interactable = true;
        SetGray(false, GRAY_DURATION);
    }

    public void PlayClickAnimation()
    {
        if (!Animates) return;
        Tweening.Kill(Transform, complete: false);
        Transform.ScaleTo(originalScale * 0.9f, 0.1f).SetEase(Ease.OutCubic)
            .OnComplete(() => Transform.ScaleTo(originalScale, 0.3f).SetEase(Ease.OutElastic));
    }

    public void UpdateOriginalScale() => originalScale = Transform.LocalScale;

    public void SetOriginalScale(Vector3 scale)
    {
        originalScale = scale;
        Transform.LocalScale = scale;
    }

    public void AddClickListener(Action action) => onClick.AddListener(action);

    public void RemoveClickListener(Action action) => onClick.RemoveListener(action);

    public void ClearClickListeners() => onClick.RemoveAllListeners();

    public void OnPointerClick(PointerEvent e)
    {
        if (interactable && !pressBecameLongPress) onClick.Invoke();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!interactable) return;
        isPressed = true;
        pressBecameLongPress = false;
        if (Animates) ScaleTween(originalScale * 0.95f, 0.1f, Ease.OutCubic);
        if (enableLongPress) StartLongPress();
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!interactable) return;
        isPressed = false;
        StopLongPress();
        if (!Animates) return;
        ControlFeedback.ClickSound("Button - High");
        ScaleTween(originalScale, 0.4f, Ease.OutElastic);
    }

    public void OnPointerEnter(PointerEvent e)
    {
        if (interactable) onPointerEnter.Invoke();
    }

    public void OnPointerExit(PointerEvent e)
    {
        if (!interactable) return;
        isPressed = false;
        StopLongPress();
        if (Animates) ScaleTween(originalScale, 0.2f, Ease.OutQuad);
        onPointerExit.Invoke();
    }

    protected override void OnCreated()
    {
        PointerRouter.Of(SceneObject.World);
        originalScale = Transform.LocalScale;
        targetSprite = GetComponent<SpriteVisual>();
        if (targetSprite is not null) normalColor = targetSprite.Color;
        if (!HitShape.IsOn(SceneObject)) AddCollider();
    }

    protected override void OnDestroyed()
    {
        StopLongPress();
        Tweening.Kill(Transform, complete: false);
        if (targetSprite is not null) Tweening.Kill(targetSprite, complete: false);
    }

    /// <summary>A trigger box over the sprite as drawn: its own extent before the object's scale, centred on it whatever the pivot.</summary>
    private void AddCollider()
    {
        var sprite = targetSprite?.Sprite;
        SceneObject.AddComponent<HitBox>(box =>
        {
            box.IsTrigger = true;
            box.Size = sprite is null ? Vector2.One : targetSprite!.BoundsSize;
            box.Center = sprite is null ? Vector2.Zero : targetSprite!.BoundsCenter;
        });
    }

    private void ScaleTween(Vector3 to, float duration, Ease ease) => ControlFeedback.ScaleTween(Transform, to, duration, ease, ignoreTimeScale: false);

    private void ColorTween(Color to, float duration)
    {
        Tweening.Kill(targetSprite!, complete: false);
        targetSprite!.ColorTo(to, duration).SetEase(Ease.OutQuad);
    }

    private void StartLongPress() => ControlFeedback.StartLongPress(this, ref longPressCoroutine, LongPressCoroutine());

    private void StopLongPress() => ControlFeedback.StopLongPress(this, ref isLongPressing, ref longPressCoroutine, onLongPressEnd);

    private IEnumerator LongPressCoroutine()
    {
        yield return new WaitSeconds(longPressDelay);
        if (!interactable || !isPressed) yield break;
        isLongPressing = true;
        pressBecameLongPress = true;
        onLongPressStart.Invoke();
        while (isLongPressing && interactable && isPressed)
        {
            onLongPressRepeat.Invoke();
            yield return ControlFeedback.RepeatWait(ref repeatWait, longPressInterval);
        }
    }
}
