/*
 * Drives a FrameAnimator from the keyboard and draws its help and status text. Start-up keeps an
 * animator assigned beforehand, or else looks for one on the same object. Each frame then polls
 * the keys, while the public methods let other code, such as AnimationCorner's loop button, act on
 * the same animator. Playback state stays in the animator, so the panel reads it afresh at each
 * draw.
 */
using System.Globalization;
using Kiv.Engine;
using Kiv.Engine.UI;

/// <summary>
/// A developer's remote for a <see cref="FrameAnimator"/>: keys to play, pause, stop, step and change speed, one log line per
/// action, and a fixed help and status panel drawn by the debug GUI.
/// </summary>
public sealed class FrameAnimatorController : Component, IDebugGuiDrawer
{
    [GroupHeading("动画控制")]
    public FrameAnimator? frameAnimator;
    public Key playKey = Key.Space;
    public Key pauseKey = Key.P;
    public Key stopKey = Key.S;
    public Key nextFrameKey = Key.Right;
    public Key prevFrameKey = Key.Left;

    [GroupHeading("动画速度控制")]
    public Key speedUpKey = Key.Plus;
    public Key speedDownKey = Key.Minus;
    public float speedStep = 2f;

    private bool HasAnimator => frameAnimator.IsAlive();

    public void PlayAnimation()
    {
        if (HasAnimator) frameAnimator!.Play();
    }

    public void PauseAnimation()
    {
        if (HasAnimator) frameAnimator!.Pause();
    }

    public void StopAnimation()
    {
        if (HasAnimator) frameAnimator!.Stop();
    }

    /// <summary>
    /// Passes the rate through unchanged; the 0.1 floor belongs to the slow-down key alone.
    /// </summary>
    public void SetAnimationSpeed(float speed)
    {
        if (HasAnimator) frameAnimator!.SetFrameRate(speed);
    }

    public void ToggleLoop()
    {
        if (!HasAnimator) return;
        // Flips the flag only and does not start playback, so AnimationCorner's button calls Play
        // itself when looping comes back on.
        frameAnimator!.loop = !frameAnimator.loop;
        DEBUG.Log(string.Format("循环播放: {0}", frameAnimator.loop));
    }

    public void OnDebugGui(DebugGui gui)
    {
        // Leaves before BeginArea, so an area that is opened is also closed.
        if (!HasAnimator) return;
        var animator = frameAnimator!;
        // AnimationCorner lays its HelpPanel under this rectangle, so move or resize the two
        // together.
        gui.BeginArea(10, 10, 300, 200);
        gui.Label("帧动画控制:");
        gui.Label("空格键: 播放/暂停");
        gui.Label("P键: 暂停");
        gui.Label("S键: 停止");
        gui.Label("左右箭头: 上一帧/下一帧");
        gui.Label("+/-键: 加速/减速");
        gui.Label("");
        gui.Label("当前状态: " + (animator.IsPlaying ? "播放中" : "已停止"));
        gui.Label(FrameText(animator));
        gui.Label(string.Format(CultureInfo.InvariantCulture, "播放速度: {0:F1} FPS", animator.frameRate));
        gui.Label(string.Format("循环播放: {0}", animator.loop));
        gui.EndArea();
    }

    protected override void OnCreated() => DebugGui.Of(SceneObject.World);

    protected override void OnStarted()
    {
        if (!HasAnimator) frameAnimator = GetComponent<FrameAnimator>();
        // Only a warning: OnFrame tests again each frame, so an animator assigned later still
        // works.
        if (!HasAnimator) DEBUG.Warning("FrameAnimatorController: 未找到FrameAnimator组件!");
    }

    protected override void OnFrame()
    {
        if (HasAnimator) HandleInput();
    }

    private void HandleInput()
    {
        var input = SceneObject.World.Input;
        var animator = frameAnimator!;
        // Separate tests, not a chain: keys that go down in the same frame each act, in this
        // order.
        if (input.WentDown(playKey))
        {
            if (animator.IsPlaying)
            {
                animator.Pause();
                DEBUG.Log("动画已暂停");
            }
            else
            {
                animator.Play();
                DEBUG.Log("动画开始播放");
            }
        }

        if (input.WentDown(pauseKey))
        {
            animator.Pause();
            DEBUG.Log("动画已暂停");
        }

        if (input.WentDown(stopKey))
        {
            animator.Stop();
            DEBUG.Log("动画已停止");
        }

        if (input.WentDown(nextFrameKey))
        {
            animator.NextFrame();
            DEBUG.Log(FrameText(animator));
        }

        if (input.WentDown(prevFrameKey))
        {
            animator.PreviousFrame();
            DEBUG.Log(FrameText(animator));
        }

        if (input.WentDown(speedUpKey)) SetSpeed(animator, animator.frameRate + speedStep);
        // The floor keeps the rate above zero: with a step of 2, a rate of 8 falls to 6, 4, 2,
        // then 0.1, because 2 - 2 = 0.
        if (input.WentDown(speedDownKey)) SetSpeed(animator, MathF.Max(0.1f, animator.frameRate - speedStep));
    }

    private static void SetSpeed(FrameAnimator animator, float v)
    {
        animator.SetFrameRate(v);
        DEBUG.Log(string.Format("动画速度: {0} FPS", v.ToString("G7", CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// CurrentFrame counts from zero, so index 0 of 8 frames reads 1/8.
    /// </summary>
    private static string FrameText(FrameAnimator animator) => string.Format(CultureInfo.InvariantCulture, "当前帧: {0}/{1}", animator.CurrentFrame + 1, animator.FrameCount);
}
