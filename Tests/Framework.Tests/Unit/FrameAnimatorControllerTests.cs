/*
 * Checks the keyboard control and the on-screen panel that FrameAnimatorController adds to a
 * FrameAnimator on the same object. Make builds both with the animation stopped and ticks once so
 * that they start; Press then sends a key through the world's input, and the tests compare the
 * animator's state, the logged lines and the drawn texts. The animator is read through a field
 * that Make fills, so Make has to come first.
 */
using Kiv.Engine;
using Kiv.Engine.UI;
using Color = Kiv.Engine.Color;

namespace Kiv.Framework.Tests.Unit;

public sealed class FrameAnimatorControllerTests : FrameworkTest
{
    /// <summary>
    /// At the animator's default rate two of these ticks make one animation frame.
    /// </summary>
    private const float Delta = 1f / 16f;

    private FrameAnimator animator = null!;

    private FrameAnimatorController Make(int frames = 5, bool withAnimator = true, Action<FrameAnimatorController>? configure = null)
    {
        var obj = new SceneObject(World, "Animation");
        if (withAnimator)
        {
            obj.AddComponent<UIImage>();
            animator = obj.AddComponent<FrameAnimator>(a =>
            {
                a.frameTextures = Enumerable.Range(0, frames).Select(_ => Texture.Solid(2, 2, Color.White)).ToList();
                // A case starts from a stopped animation, so only its Setup or its key can set it
                // playing.
                a.playOnStart = false;
            });
        }

        // Added after the animator, which the controller looks for on its own object.
        var controller = obj.AddComponent<FrameAnimatorController>(configure);
        World.Tick(Delta);
        return controller;
    }

    private void Press(Key key)
    {
        // Down and up get a tick each, so the press is seen in a frame of its own and the key is
        // free again afterwards.
        World.Input.PushKeyDown(key);
        World.Tick(Delta);
        World.Input.PushKeyUp(key);
        World.Tick(Delta);
    }

    /// <summary>
    /// Setup acts on the started animator before the key is pressed, Log is the exact line
    /// expected, and Holds checks the state afterwards.
    /// </summary>
    public sealed record KeyCase(string Name, Key Key, Action<FrameAnimator> Setup, string Log, Func<FrameAnimator, bool> Holds, int Frames = 5)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Logged frame numbers count from 1, so index 3 of 5 reads 4/5. The speed step is 2: 10
    /// becomes 12, while 2 would become 0 and is held at 0.1. With no frames the start line is
    /// still logged, though nothing plays.
    /// </summary>
    public static TheoryData<KeyCase> KeyCases =>
    [
        new("space while playing pauses", Key.Space, a => a.Play(), "动画已暂停", a => !a.IsPlaying && a.CurrentFrame == 0),
        new("space while paused plays", Key.Space, _ => { }, "动画开始播放", a => a.IsPlaying),
        new("space with no frames", Key.Space, _ => { }, "动画开始播放", a => !a.IsPlaying, Frames: 0),
        new("P pauses", Key.P, a => a.Play(), "动画已暂停", a => !a.IsPlaying),
        new("S stops", Key.S, a => a.Play(), "动画已停止", a => !a.IsPlaying),
        new("right steps on", Key.Right, a => a.SetFrame(2), "当前帧: 4/5", a => a.CurrentFrame == 3),
        new("right wraps when looping", Key.Right, a => a.SetFrame(4), "当前帧: 1/5", a => a.CurrentFrame == 0),
        new("right stays at the end once", Key.Right, a => { a.loop = false; a.SetFrame(4); }, "当前帧: 5/5", a => a.CurrentFrame == 4 && !a.IsPlaying),
        new("left wraps when looping", Key.Left, _ => { }, "当前帧: 5/5", a => a.CurrentFrame == 4),
        new("plus speeds up by the step", Key.Plus, a => a.SetFrameRate(10f), "动画速度: 12 FPS", a => a.frameRate == 12f),
        new("minus slows down to 0.1 at least", Key.Minus, a => a.SetFrameRate(2f), "动画速度: 0.1 FPS", a => a.frameRate == 0.1f),
    ];

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Each_key_acts_on_the_animator_and_logs_one_line(KeyCase c)
    {
        Make(c.Frames);
        c.Setup(animator);
        // Lines logged before the key are skipped, so the comparison sees only what the key
        // caused.
        var before = Infos.Count;
        Press(c.Key);

        Assert.Equal([c.Log], Infos.Skip(before));
        Assert.True(c.Holds(animator));
    }

    [Fact]
    public void Rebound_keys_drive_it_while_the_panel_still_names_the_default_keys()
    {
        Make(configure: c => c.playKey = Key.Enter);
        Press(Key.Space);
        Assert.False(animator.IsPlaying);
        Press(Key.Enter);
        Assert.True(animator.IsPlaying);
        Assert.Contains("空格键: 播放/暂停", Panel());
    }

    [Fact]
    public void The_panel_shows_help_and_the_animator_state_in_an_area_at_10_10()
    {
        Make();
        animator.SetFrame(1);
        animator.SetFrameRate(12.5f);
        var surface = Draw();
        Assert.Equal(
        [
            "帧动画控制:", "空格键: 播放/暂停", "P键: 暂停", "S键: 停止", "左右箭头: 上一帧/下一帧", "+/-键: 加速/减速",
            "当前状态: 已停止", "当前帧: 2/5", "播放速度: 12.5 FPS", "循环播放: True",
        ], surface.Texts.Select(t => t.Text));
        Assert.Equal(new System.Numerics.Vector2(10f, 10f), surface.Texts[0].Position);

        animator.Play();
        Assert.Contains("当前状态: 播放中", Panel());
    }

    [Fact]
    public void ToggleLoop_flips_the_loop_and_logs_it()
    {
        var controller = Make();
        controller.ToggleLoop();
        Assert.False(animator.loop);
        Assert.Equal("循环播放: False", Infos[^1]);
    }

    [Fact]
    public void Without_an_animator_it_warns_once_and_does_nothing()
    {
        var controller = Make(withAnimator: false);
        // The key and the two direct calls must neither throw nor add a second warning to the one
        // given at the start.
        Press(Key.Space);
        controller.PlayAnimation();
        controller.ToggleLoop();
        Assert.Equal(["FrameAnimatorController: 未找到FrameAnimator组件!"], Harness.Warnings);
        Assert.Empty(Infos);
        Assert.Empty(Draw().Texts);
    }

    /// <summary>
    /// Registers a fixed-advance font under the default name, so the panel has one to draw with.
    /// The panel test gets here twice in one world, so adding the same name again has to work.
    /// </summary>
    private NoteSurface Draw()
    {
        World.Resources.Add(Kiv.Engine.Text.Font.DefaultResourceName, FixedAdvanceMeasure.MakeFont("default"));
        var surface = new NoteSurface();
        World.Draw(surface);
        return surface;
    }

    private List<string> Panel() => Draw().Texts.Select(t => t.Text).ToList();
}
