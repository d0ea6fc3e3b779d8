using BenchmarkDotNet.Attributes;
using Kiv.Engine;
using KivFrameWork.Singleton;

namespace Kiv.Bench;

/// <summary>
/// A scene object with three components taken from its pool and put back, against creating that object afresh and
/// destroying it: each side pays for one object's whole use, since a hit alone cannot be timed apart from the set that
/// precedes it (a batch set up per iteration is too coarse to time). Each batch ends with one tick, so both pay for their
/// frame alike. Goal: the pool at least 10× faster, 0 bytes. A set reads the pool clock once; components without
/// enabled/disabled hooks are switched off and on without a call.
/// </summary>
[MemoryDiagnoser]
public class FrameworkPoolHitBench
{
    private const int Batch = 64;
    private const float Delta = 1 / 64f;
    private const string Address = "Assets/AssetPackage/MainWorld/Prefabs/Enemy.prefab";

    private World world = null!;
    private AssetManager manager = null!;
    private SceneObject enemy = null!;

    [GlobalSetup]
    public void Setup()
    {
        KivSingleton.ResetForTests();
        world = new World(new EngineLogState());
        KivSingleton.Init(new SceneObject(world, "GameManager"));
        manager = KivSingleton.CreateSingleton<AssetManager>(KivSingleton.driver.Transform);
        enemy = MakeEnemy();
        // Past first-use growth of the pool's lists and the loop's.
        for (var i = 0; i < 8; i++)
        {
            manager.Set(Address, Address, enemy, true);
            manager.Get(Address, Address);
            world.Tick(Delta);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => KivSingleton.ResetForTests();

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public void CreateAndDestroy()
    {
        for (var i = 0; i < Batch; i++) EngineObject.Destroy(MakeEnemy());
        world.Tick(Delta);
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void PoolHit()
    {
        for (var i = 0; i < Batch; i++)
        {
            manager.Set(Address, Address, enemy, true);
            manager.Get(Address, Address);
        }

        world.Tick(Delta);
    }

    private SceneObject MakeEnemy()
    {
        var obj = new SceneObject(world, "Enemy");
        obj.AddComponent<Body>();
        obj.AddComponent<Health>();
        obj.AddComponent<Motion>();
        return obj;
    }

    private sealed class Body : Component
    {
        public int Frames;

        protected override void OnFrame() => Frames++;
    }

    private sealed class Health : Component
    {
        public int Points = 100;

        protected override void OnEnabled() => Points = 100;
    }

    private sealed class Motion : Component
    {
        public float Speed;

        protected override void OnStarted() => Speed = 1f;
    }
}
