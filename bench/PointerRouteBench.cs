using System.Drawing;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiv.Engine;
using Kiv.Engine.UI;

namespace Kiv.Bench;

/// <summary>
/// The pointer stage of one frame (input snapshot and routing) for a pointer move over 1,000 static UI buttons (the pointer
/// lands between them, so every rectangle is tested), against a plain loop of 1,000 rectangle tests. Goal: within 2× the
/// loop, 0 bytes per move. The whole tick is left out: it also updates the 3,000 components, which is the tick benchmark's.
/// </summary>
[MemoryDiagnoser]
public class PointerRouteBench
{
    private const int Columns = 40;
    private const int Rows = 25;
    private const float Pitch = 30f;
    private const float Side = 20f;

    private World world = null!;
    private PointerRouter router = null!;
    private RectangleF[] rects = null!;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.Screen.Resize(1280, 800);
        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        rects = new RectangleF[Columns * Rows];
        for (var i = 0; i < rects.Length; i++)
        {
            var at = new Vector2(i % Columns * Pitch, i / Columns * Pitch);
            rects[i] = new RectangleF(at.X, at.Y, Side, Side);
            var element = new SceneObject(world, "Button");
            element.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
            element.AddComponent<UIRect>(r =>
            {
                r.MinAnchor = Vector2.Zero;
                r.MaxAnchor = Vector2.Zero;
                r.Pivot = Vector2.Zero;
                r.Offset = at;
                r.Size = new Vector2(Side, Side);
            });
            element.AddComponent<UIImage>();
            element.AddComponent<UIButton>();
        }

        router = PointerRouter.Of(world);
        world.Tick(1 / 64f);
        for (var i = 0; i < 8; i++) Move();
    }

    [Benchmark(Baseline = true)]
    public int PlainLoop()
    {
        var point = Next();
        var hits = 0;
        var r = rects;
        for (var i = 0; i < r.Length; i++)
        {
            if (r[i].Contains(point.X, point.Y)) hits++;
        }

        return hits;
    }

    [Benchmark]
    public void Move() => MoveTo(Next());

    private void MoveTo(Vector2 point)
    {
        world.Input.SetPointer(point);
        world.Input.BeginFrame();
        router.Route();
    }

    // Two points in the gaps between buttons, so the pointer moves every tick and hits nothing. Both lie in the gap after
    // the first column: every rectangle test then takes the same branches for either point, so the loop's branch pattern
    // is one and the same in every run (a point per far corner made it alternate, and the loop's time swing between runs).
    private Vector2 Next() => (flip = !flip) ? new Vector2(25f, 25f) : new Vector2(25f, 775f);
}
