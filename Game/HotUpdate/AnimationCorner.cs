using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.Text;
using Kiv.Engine.UI;

/// <summary>
/// The left-hand column: a panel under the frame animator controller's help text (drawn by the debug GUI at 10, 10 in
/// screen pixels), the bouncing ball itself, and a loop switch that uses the controller's public operation.
/// </summary>
internal static class AnimationCorner
{
    public const float FrameRate = 8f;

    public static FrameAnimator Build(SceneObject canvas, DemoArt art)
    {
        var help = DemoUi.Rect(canvas, "HelpPanel", Vector2.Zero, 2f, 2f, 320f, 236f);
        DemoUi.Image(help, art.Panel, Color.White);

        var stage = DemoUi.Rect(canvas, "AnimationPanel", Vector2.Zero, 24f, 256f, 276f, 440f);
        DemoUi.Image(stage, art.Panel, Color.White);
        DemoUi.Text(DemoUi.Rect(stage, "Title", Vector2.Zero, 24f, 12f, 240f, 40f), "帧动画", 26f, DemoUi.Accent);

        var ball = DemoUi.Rect(stage, "Ball", Vector2.Zero, 42f, 64f, 192f, 192f);
        DemoUi.Image(ball, null, Color.White).PointerTarget = false;
        var animator = ball.AddComponent<FrameAnimator>(a =>
        {
            a.frameTextures = art.Frames;
            a.frameRate = FrameRate;
        });
        var controller = ball.AddComponent<FrameAnimatorController>(c => c.frameAnimator = animator);

        DemoUi.Text(DemoUi.Rect(stage, "Keys", Vector2.Zero, 24f, 268f, 240f, 84f), "空格 播放/暂停 · P 暂停 · S 停止\n← → 逐帧 · + - 调速", 17f, DemoUi.Muted, HorizontalAlign.Center);
        var (face, label) = DemoUi.Face(stage, "LoopButton", art, 38f, 362f, 200f, 52f, new Color(1f, 0.9f, 0.7f), "循环: 开");
        face.AddComponent<ButtonBase>().Click.AddListener(() =>
        {
            controller.ToggleLoop();
            label.Text = animator.loop ? "循环: 开" : "循环: 关";
            if (animator.loop && !animator.IsPlaying) animator.Play();
        });
        return animator;
    }
}
