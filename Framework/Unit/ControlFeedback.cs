using System.Collections;
using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.UI;
using Kiv.Tweens;
using KivFrameWork.Singleton;

/// <summary>
/// The feedback steps the controls share: long press, grey, scale and click sound. Each control keeps its own fields and
/// hands them in by reference, so a fix to a step is made here once and reaches every control. The long-press routine and
/// the timed locks stay in each control: they write its fields across a yield or an await, where no reference may be held.
/// </summary>
internal static class ControlFeedback
{
    /// <summary>Replaces the running long-press routine, if any; whether a long press is on is left as it is.</summary>
    public static void StartLongPress(Component owner, ref Routine? handle, IEnumerator routine)
    {
        if (handle is not null) owner.StopRoutine(handle);
        handle = owner.StartRoutine(routine);
    }

    /// <summary>Ends a long press that started (with its end callback), then stops the routine, started or still waiting.</summary>
    public static void StopLongPress(Component owner, ref bool isLongPressing, ref Routine? handle, UIEvent onEnd)
    {
        if (isLongPressing)
        {
            isLongPressing = false;
            onEnd.Invoke();
        }

        if (handle is not null)
        {
            owner.StopRoutine(handle);
            handle = null;
        }
    }

    /// <summary>The wait between repeats, made again only when the interval changes: a held press allocates nothing per repeat.</summary>
    public static WaitSeconds RepeatWait(ref WaitSeconds? cached, float interval)
    {
        if (cached is null || cached.Seconds != interval) cached = new WaitSeconds(interval);
        return cached;
    }

    /// <summary>A canvas grey transition; nothing without an image. A running one first jumps to its end colour.</summary>
    public static void GrayTween(UIImage? image, Color to, float duration)
    {
        if (!image.IsAlive()) return;
        Tweening.Kill(image!, complete: true);
        ColorTween(image!, to, duration);
    }

    /// <summary>The grey transition that also takes clicks and feedback away, or gives them back; nothing at all without an image.</summary>
    public static void GrayDisable(UISelectable control, UIImage? image, ref bool isAnimation, bool gray, Color to, float duration)
    {
        if (!image.IsAlive()) return;
        Tweening.Kill(image!, complete: true);
        control.Interactable = !gray;
        isAnimation = !gray;
        ColorTween(image!, to, duration);
    }

    /// <summary>The canvas colour at once; nothing without an image. A running tween first jumps to its end, so it cannot overwrite this.</summary>
    public static void ColorImmediate(UIImage? image, Color to)
    {
        if (!image.IsAlive()) return;
        Tweening.Kill(image!, complete: true);
        image!.Color = to;
    }

    /// <summary>A scale tween from wherever the transform is now: every tween of it stops where it stands first.</summary>
    public static void ScaleTween(Transform transform, Vector3 to, float duration, Ease ease, bool ignoreTimeScale)
    {
        Tweening.Kill(transform, complete: false);
        transform.ScaleTo(to, duration).SetEase(ease).IgnoreTimeScale(ignoreTimeScale);
    }

    /// <summary>The click sound at full volume; without a sound manager it is left out and nothing is reported.</summary>
    public static void ClickSound(string name) => Singleton<SoundManager>.Instance?.PlaySound(name, 100);

    /// <summary>Out-quad, in unscaled time.</summary>
    private static void ColorTween(UIImage image, Color to, float duration) =>
        image.ColorTo(to, duration).SetEase(Ease.OutQuad).IgnoreTimeScale();
}
