using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiv.Engine;
using Kiv.Tweens;

namespace Kiv.Bench;

/// <summary>
/// One tick of 10,000 running scale tweens (the four eases in turn) against a plain loop that advances the same
/// clocks and writes the same eased scales into the same transforms. Goal: the tick within 1.5× the loop, 0 bytes per tick.
/// </summary>
[MemoryDiagnoser]
public class TweenTickBench
{
    private const int Count = 10_000;
    private const float Delta = 1 / 64f;
    private const float Duration = 1e9f;

    private static readonly Ease[] EaseCycle = [Ease.Linear, Ease.OutQuad, Ease.OutCubic, Ease.OutElastic];

    private World world = null!;
    private Transform[] plainTargets = null!;
    private float[] plainElapsed = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new EngineLogState());
        plainTargets = new Transform[Count];
        plainElapsed = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            new SceneObject(world, "tweened").Transform.ScaleTo(2f, Duration).SetEase(EaseCycle[i & 3]);
            plainTargets[i] = new SceneObject(world, "plain").Transform;
        }

        for (var i = 0; i < 8; i++) world.Tick(Delta);
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var targets = plainTargets;
        var elapsed = plainElapsed;
        for (var i = 0; i < targets.Length; i++)
        {
            var t = elapsed[i] += Delta;
            var p = Eases.Evaluate(EaseCycle[i & 3], t / Duration);
            targets[i].LocalScale = Vector3.Lerp(Vector3.One, new Vector3(2f), p);
        }
    }

    [Benchmark]
    public void Tick() => world.Tick(Delta);
}
