using BenchmarkDotNet.Attributes;
using Kiv.Engine;
using Kiv.Engine.UI;

namespace Kiv.Bench;

/// <summary>A tick of a world whose one frame animator steps every frame (60 frames per second at 60 ticks a second). Goal: 0 bytes per frame.</summary>
[MemoryDiagnoser]
public class FrameworkFrameAnimatorBench
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var obj = new SceneObject(world, "Animation");
        obj.AddComponent<UIImage>();
        obj.AddComponent<FrameAnimator>(a =>
        {
            a.frameTextures = Enumerable.Range(0, 8).Select(i => Texture.Solid(64, 64, new Color(i / 8f, 0.5f, 0.5f))).ToList();
            a.frameRate = 60f;
        });
        // Every texture once, so its sprite exists.
        for (var i = 0; i < 32; i++) world.Tick(1f / 60f);
    }

    [Benchmark]
    public void Tick() => world.Tick(1f / 60f);
}
