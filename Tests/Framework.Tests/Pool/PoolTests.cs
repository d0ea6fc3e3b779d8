/*
 * Checks the pools an `AssetManager` keeps by pool name: the order entries come out, their release
 * by age, and what becomes of scene objects. The constructor makes a new manager under the
 * registry's driver and gives it a `ManualClock`, so pool time moves only when a test moves it.
 * `Tick` runs frames without advancing that clock; a release therefore needs the clock moved first
 * and a frame run after. `Get` uses an entry up, while `Peek` leaves it in place, which is why
 * tests that watch for a release look through `Peek`.
 */
using Kiv.Content;
using Kiv.Engine;
using KivFrameWork.Pool;
using KivFrameWork.Singleton;

namespace Kiv.Framework.Tests.Pool;

public sealed class PoolTests : FrameworkTest
{
    private const string PoolName = "Assets/AssetPackage/MainWorld/enemy.prefab";

    private readonly ManualClock clock = new();
    private readonly AssetManager manager;

    public PoolTests()
    {
        // The published instance is static and outlives a test, so it is cleared before a new
        // manager is created.
        Singleton<AssetManager>.RestoreInstance(null);
        KivSingleton.Init(new SceneObject("GameManager"));
        manager = KivSingleton.CreateSingleton<AssetManager>(KivSingleton.driver.Transform);
        // Replaced before a pool exists, so no entry is timed by another clock.
        manager.poolClock = clock.Now;
    }

    private SceneObject Root => KivSingleton.driver.FindChild("AssetManager")!;

    /// <summary>
    /// Factories rather than objects: the data is read before the test's constructor has run, and
    /// the scene objects should be made in the world of the running test.
    /// </summary>
    public static TheoryData<bool, Func<EngineObject>, Func<EngineObject>> TwoObjects => new()
    {
        { false, () => new TextData([1]), () => new TextData([2]) },
        { true, () => new SceneObject("first"), () => new SceneObject("second") },
    };

    [Theory]
    [MemberData(nameof(TwoObjects))]
    public void Entries_of_one_name_come_out_in_the_order_they_went_in(bool isGameObject, Func<EngineObject> makeFirst, Func<EngineObject> makeSecond)
    {
        var first = makeFirst();
        var second = makeSecond();
        manager.Set(PoolName, "x", first, isGameObject);
        // An entry of another name lies between the two "x" entries, so the lookup has to pass
        // over it. It is still pooled when the third `Get` for "x" gives null.
        manager.Set(PoolName, "y", makeSecond(), isGameObject);
        manager.Set(PoolName, "x", second, isGameObject);

        Assert.Same(first, manager.Get(PoolName, "x"));
        Assert.Same(second, manager.Get(PoolName, "x"));
        Assert.Null(manager.Get(PoolName, "x"));
    }

    [Fact]
    public void A_scene_object_waits_inactive_under_its_pool_and_comes_back_active_there_as_often_as_it_was_set()
    {
        var enemy = new SceneObject("enemy");
        enemy.Transform.LocalPosition = new System.Numerics.Vector3(3, 4, 0);
        manager.Set(PoolName, "enemy", enemy, isGameObject: true);
        // Setting the same object twice makes two entries. Two calls of `Get` return it and only
        // the third gives null.
        manager.Set(PoolName, "enemy", enemy, isGameObject: true);

        var holder = Root.FindChild(PoolName)!;
        Assert.Same(holder, enemy.Parent);
        Assert.False(enemy.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), enemy.Transform.LocalPosition);

        Assert.Same(enemy, manager.Get(PoolName, "enemy"));
        Assert.True(enemy.ActiveSelf);
        Assert.Same(holder, enemy.Parent);
        Assert.Same(enemy, manager.Get(PoolName, "enemy"));
        Assert.Null(manager.Get(PoolName, "enemy"));
    }

    [Fact]
    public void Set_makes_a_missing_pool_of_the_asked_kind_with_twenty_seconds_and_later_calls_keep_it()
    {
        // `Get` on an unknown pool name gives null and leaves no pool behind; only `Set` makes
        // one.
        Assert.Null(manager.Get("nobody", "x"));
        Assert.Null(Root.FindChild("nobody"));

        manager.Set(PoolName, "enemy", new SceneObject("enemy"), isGameObject: true);
        // The name is taken, so this call changes neither the kind of pool nor its release time.
        // The entry outliving 1 s below shows the latter.
        manager.CreateAssetPool(PoolName, 1f);
        var holder = Root.FindChild(PoolName)!;
        Assert.Single(Root.Transform.Children);
        Assert.NotNull(holder.GetComponent<GameObjectPool>());
        Assert.Null(holder.GetComponent<AssetPool>());

        // Into the existing scene-object pool, whatever the flag says: an asset is refused there.
        Assert.Throws<NullReferenceException>(() => manager.Set(PoolName, "text", new TextData([1]), isGameObject: false));

        Tick();
        // The entry went in at 0, so here it is exactly 20 s old and stays. At 20.5 it is older
        // than the limit and goes.
        clock.Set(20);
        Tick();
        Assert.NotNull(Peek("enemy"));
        clock.Set(20.5);
        Tick();
        Assert.Null(Peek("enemy"));
    }

    /// <summary>Release time, when the entry goes in, clock step per frame, time scale, and the clock reading of the frame that drops it.</summary>
    public static TheoryData<float, double, double, float, double?> Timings => new()
    {
        { 2f, 0, 0.5, 1f, 2.5 },
        { 2f, 0, 0.25, 1f, 2.25 },
        // The firing at 2.5 finds the entry exactly 2 s old, not older: it waits for the next firing.
        { 2f, 0.5, 0.5, 1f, 5.0 },
        { 1f, 0, 1, 1f, 2.0 },
        { 2f, 0, 0.5, 0f, 2.5 },
        { 0f, 1, 0.5, 1f, 1.5 },
        { 0f, 1, 0, 1f, null },
        { -1f, 1, 0, 1f, 1.0 },
    };

    /// <summary>
    /// The timer, too, fires only once more than the release time has passed since it last did.
    /// With 2 s and steps of 0.5 from 0 it fires at 2.5 and then at 5.0, so an entry put in at 0.5
    /// misses the first firing and goes at the second. A release time of 0 needs some age, so a
    /// clock that stands still never drops the entry, whereas -1 drops it at age 0. A time scale of
    /// 0 changes nothing, because ages come from the pool clock.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timings))]
    public void An_entry_goes_at_the_first_timer_firing_after_it_is_older_than_the_release_time(
        float releaseTime, double putAt, double step, float timeScale, double? releasedAt)
    {
        World.Clock.TimeScale = timeScale;
        manager.CreateAssetPool(PoolName, releaseTime);
        // This frame runs at reading 0, ahead of the move to `putAt`; the expected readings count
        // the timer from 0.
        Tick();
        clock.Set(putAt);
        var asset = new TextData([1]);
        manager.Set(PoolName, "x", asset, isGameObject: false);

        double? dropped = null;
        // The limit ends the row whose entry never goes. The slowest rows that do release need 9
        // frames, such as 0.5 to 5.0 in steps of 0.5.
        for (var frame = 0; frame < 40 && dropped is null; frame++)
        {
            clock.Advance(step);
            Tick();
            if (Peek("x") is null) dropped = clock.Seconds;
        }

        Assert.Equal(releasedAt, dropped);
        // A plain asset is only dropped from the pool, unlike a scene object, which is destroyed
        // on release.
        Assert.False(asset.IsDestroyed);
    }

    [Fact]
    public void A_released_scene_object_is_destroyed()
    {
        manager.CreateGameObjectPool(PoolName, 1f);
        Tick();
        var enemy = new SceneObject("enemy");
        manager.Set(PoolName, "enemy", enemy, isGameObject: true);
        clock.Set(1.5);
        Tick();

        Assert.True(enemy.IsDestroyed);
        Assert.Null(manager.Get(PoolName, "enemy"));
    }

    [Fact]
    public void A_pooled_scene_object_destroyed_elsewhere_uses_up_its_entry_and_gives_null()
    {
        var enemy = new SceneObject("enemy");
        manager.Set(PoolName, "enemy", enemy, isGameObject: true);
        EngineObject.Destroy(enemy);
        // Lets the destruction take effect while the entry is still pooled.
        Tick();

        Assert.Null(manager.Get(PoolName, "enemy"));
        Assert.Null(Peek("enemy"));
    }

    [Fact]
    public void Init_again_forgets_the_entries_without_destroying_them()
    {
        var first = new SceneObject("first");
        var second = new SceneObject("second");
        manager.Set(PoolName, "enemy", first, isGameObject: true);
        manager.Set(PoolName, "enemy", second, isGameObject: true);
        var holder = Root.FindChild(PoolName)!;

        // A second `Init` starts with an empty list. The objects stay as the pool left them,
        // inactive and under the holder, and nothing will hand them out or release them.
        holder.GetComponent<GameObjectPool>()!.Init(5f);
        Tick();

        Assert.Null(manager.Get(PoolName, "enemy"));
        Assert.All([first, second], o =>
        {
            Assert.False(o.IsDestroyed);
            Assert.False(o.ActiveSelf);
            Assert.Same(holder, o.Parent);
        });
    }

    [Fact]
    public void A_pool_made_as_the_plain_base_never_releases()
    {
        // Even a release time of 0 and an entry 1000 s old cause no release here; the timed pools
        // drop such an entry.
        manager.CreatePool<PoolBase>(PoolName, 0f);
        Tick();
        var asset = new TextData([1]);
        manager.Set(PoolName, "x", asset, isGameObject: false);
        clock.Set(1000);
        Tick(3);

        Assert.Same(asset, manager.Get(PoolName, "x"));
    }

    public static TheoryData<Action<PoolBase>> UsesOfAPoolWithoutInit => new()
    {
        p => p.Get("x"),
        p => p.Set("x", new TextData([1])),
        p => p.Release(),
    };

    [Theory]
    [MemberData(nameof(UsesOfAPoolWithoutInit))]
    public void A_pool_whose_Init_has_not_run_has_no_list_to_use(Action<PoolBase> use)
    {
        // Adding the component directly goes round the manager, which would otherwise have run
        // `Init`.
        var pool = new SceneObject("bare").AddComponent<AssetPool>();

        Assert.Throws<NullReferenceException>(() => use(pool));
    }

    private EngineObject? Peek(string name) => manager.Peek(PoolName, name);
}
