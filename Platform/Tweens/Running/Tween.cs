using Kiv.Engine;

namespace Kiv.Tweens;

/// <summary>
/// One running change of a value from where it stood at creation to an end value. A tween starts advancing in the
/// first frame after the one it was made in (that frame's time was spent before it existed), ends silently when its
/// target is destroyed, and calls its completion callback once when it reaches the end or is killed with completion.
/// </summary>
public abstract class Tween
{
    private readonly TweeningState runner;
    private readonly float duration;
    private readonly float inverseDuration;
    private float elapsed;
    private Action? onComplete;

    private protected Tween(TweeningState runner, object target, float duration)
    {
        this.runner = runner;
        Target = target;
        this.duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        inverseDuration = 1f / this.duration;
        FirstFrame = runner.FrameCount + 1;
        runner.Add(this);
    }

    /// <summary>What <see cref="Tweening.Kill"/> matches: the transform, image or visual being changed.</summary>
    /// <remarks>The one reference to it: each kind of tween reads it back as its own type, so a tween stays small (a pass reads thousands).</remarks>
    public object Target { get; }

    public float Duration => duration;

    public Ease Ease { get; private set; } = Ease.Linear;

    public bool IgnoresTimeScale { get; private set; }

    /// <summary>False once the tween has completed, been killed or lost its target.</summary>
    public bool IsRunning { get; private set; } = true;

    internal int FirstFrame { get; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Advances on unscaled time, so slow motion and pauses do not hold it back.</summary>
    public Tween IgnoreTimeScale(bool ignore = true)
    {
        IgnoresTimeScale = ignore;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>Stops where it stands, or jumps to the end value and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsRunning) return;
        Stop();
        if (complete && Write(1f)) Complete();
    }

    /// <summary>Writes the value at eased progress p (1 is exactly the end value); false, writing nothing, once the target is gone.</summary>
    private protected abstract bool Write(float p);

    internal void Step(float delta)
    {
        elapsed += delta;
        if (elapsed < duration)
        {
            // One virtual call per frame: the write itself tells whether the target still exists.
            if (!Write(Eases.Evaluate(Ease, elapsed * inverseDuration))) Stop();
            return;
        }

        Stop();
        if (Write(1f)) Complete();
    }

    private void Stop()
    {
        IsRunning = false;
        runner.NoteEnded();
    }

    private void Complete()
    {
        var callback = onComplete;
        onComplete = null;
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "tween completion failed");
        }
    }
}
