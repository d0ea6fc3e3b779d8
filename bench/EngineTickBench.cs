using System.Collections;
using BenchmarkDotNet.Attributes;
using Kiv.Engine;
using Kiv.Tasks;

namespace Kiv.Bench;

/// <summary>
/// One engine tick over 1,000 components that each bump a counter (100 of them with a routine asleep on a long wait),
/// against a plain loop of the same 1,000 virtual calls. Goal: the tick within 1.5× the loop, 0 bytes per tick.
/// </summary>
[MemoryDiagnoser]
public class EngineTickBench
{
    private const int Components = 1000;
    private const int Sleepers = 100;
    private const float Delta = 1 / 64f;

    private World world = null!;
    private Component[] same = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new EngineLogState());
        FrameTask.Install(world);
        same = new Component[Components];
        for (var i = 0; i < Components; i++)
        {
            var counter = new SceneObject(world, "counter").AddComponent<Counter>();
            if (i % (Components / Sleepers) == 0) counter.StartRoutine(Sleep());
            same[i] = counter;
        }

        // Past the start pass, and past first-use growth of the loop's lists.
        for (var i = 0; i < 8; i++) world.Tick(Delta);
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var items = same;
        for (var i = 0; i < items.Length; i++) items[i].InvokeFrame();
    }

    [Benchmark]
    public void Tick() => world.Tick(Delta);

    private static IEnumerator Sleep()
    {
        yield return new WaitSeconds(1e9f);
    }

    private sealed class Counter : Component
    {
        public int Count;

        protected override void OnFrame() => Count++;
    }
}
