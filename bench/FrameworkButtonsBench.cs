using System.Drawing;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiv.Engine;
using Kiv.Engine.UI;
using Color = Kiv.Engine.Color;

namespace Kiv.Bench;

/// <summary>
/// One frame (tick and draw) of a canvas with 200 press-animated buttons, idle and with 20 of them held in a long press,
/// against the same frame with 200 plain images. Goal: within 1.2× the images, 0 bytes per idle frame.
/// </summary>
[MemoryDiagnoser]
public class FrameworkButtonsBench
{
    private const int Count = 200;
    private const float Delta = 1f / 60f;

    private readonly NullSurface surface = new();
    private World images = null!;
    private World idle = null!;
    private World pressed = null!;

    // Each benchmark's process builds its own world only. The JIT shapes its code by what it sees running (the component
    // types behind each virtual call); with all three worlds built and run in every process, which of them it happened to
    // watch varied with the timing, and the idle frame came out at one speed in one run and at another in the next.
    [GlobalSetup(Target = nameof(PlainImages))]
    public void SetupImages() => images = Build(buttons: false, held: 0);

    [GlobalSetup(Target = nameof(IdleButtons))]
    public void SetupIdle() => idle = Build(buttons: true, held: 0);

    [GlobalSetup(Target = nameof(TwentyPressed))]
    public void SetupPressed() => pressed = Build(buttons: true, held: 20);

    [Benchmark(Baseline = true)]
    public void PlainImages() => Frame(images);

    [Benchmark]
    public void IdleButtons() => Frame(idle);

    [Benchmark]
    public void TwentyPressed() => Frame(pressed);

    private void Frame(World world)
    {
        world.Tick(Delta);
        world.Draw(surface);
    }

    /// <summary>
    /// A nonzero held needs buttons set to true and must not exceed Count, since the presses index
    /// the list of buttons made.
    /// </summary>
    private static World Build(bool buttons, int held)
    {
        var world = new World();
        world.Screen.Resize(1280, 720);
        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var made = new List<ButtonBase>();
        for (var i = 0; i < Count; i++)
        {
            var element = new SceneObject(world, "Button");
            element.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
            element.AddComponent<UIRect>(r =>
            {
                r.MinAnchor = r.MaxAnchor = r.Pivot = Vector2.Zero;
                // Twenty columns by ten rows on a 64-pixel pitch: i = 45 gives column 5, row 2, so
                // (320, 128). The grid spans 1280 by 640 and fits the screen.
                r.Offset = new Vector2(i % 20 * 64f, i / 20 * 64f);
                r.Size = new Vector2(56f, 56f);
            });
            element.AddComponent<UIImage>(img => img.Color = new Color(0.8f, 0.9f, 1f));
            // The image is added in both cases, so the button component is the only difference
            // from the baseline.
            if (buttons) made.Add(element.AddComponent<ButtonBase>(b => b.EnableLongPress()));
        }

        // Twenty fingers down: each button shrinks and runs its long press.
        var e = new PointerEvent();
        // No matching pointer-up is ever sent, so these buttons are still held when the timed
        // frames run.
        for (var i = 0; i < held; i++) made[i].OnPointerDown(e);
        // 120 ticks of 1/60 s let two simulated seconds pass, keeping start-up work and the
        // beginning of the presses out of the timing.
        for (var i = 0; i < 120; i++)
        {
            world.Tick(Delta);
            world.Draw(new NullSurface());
        }

        return world;
    }

    private sealed class NullSurface : IDrawSurface
    {
        public int Width => 1280;

        public int Height => 720;

        public void DrawTexture(Texture texture, RectangleF source, RectangleF destination, float rotationRadians, Vector2 origin, Color tint, DrawFlip flip)
        {
        }

        public void FillRectangle(RectangleF destination, Color color)
        {
        }

        public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, Color tint)
        {
        }
    }
}
