/*
 * Checks the `KivSingleton` registry: creating and finding services, the order they are updated
 * and destroyed in, failures along the way, and routines run on its driver. The constructor
 * withdraws published instances and makes a new parent object, but leaves `Init` to the tests
 * because some need a registry without a driver. Services made through `Create` share one journal,
 * and tests compare what it holds under "create", "update" or "destroy" after running frames with
 * `Tick`. Messages and caught errors are read from the log.
 */
using System.Collections;
using Kiv.Engine;
using KivFrameWork.Singleton;

namespace Kiv.Framework.Tests.Singleton;

public sealed class KivSingletonTests : FrameworkTest
{
    private const string Ns = "Kiv.Framework.Tests.Singleton.";

    private readonly Journal journal = new();
    private readonly SceneObject gameManager;

    public KivSingletonTests()
    {
        // `Instance` is static and stays set after `KivSingleton.Destroy`, so a service from an
        // earlier test would otherwise still be published here.
        Services.Unpublish();
        gameManager = new SceneObject("GameManager");
    }

    /// <summary>
    /// Hands the journal to the service as its creation argument. Priority 0 asks for an automatic
    /// priority, one below the lowest so far; a positive one is taken as given, and higher
    /// priorities are updated first.
    /// </summary>
    private T Create<T>(int priority = 0)
        where T : class, ISingleton, new() => KivSingleton.CreateSingleton<T>(journal, priority);

    [Fact]
    public void Init_hangs_the_driver_under_the_parent()
    {
        KivSingleton.Init(gameManager);

        Assert.Equal("KivSingleton", KivSingleton.driver.Name);
        Assert.Same(gameManager, KivSingleton.driver.Parent);
        Assert.NotNull(KivSingleton.driver.GetComponent<SingletonDriver>());
        Assert.Equal(["单例系统初始化"], Infos);
    }

    /// <summary>
    /// The first automatic priority is -1 and each later one is lower. As higher goes first,
    /// services are updated in the order they were made, here over two frames.
    /// </summary>
    [Fact]
    public void Automatic_priorities_count_down_from_minus_one_and_keep_creation_order()
    {
        KivSingleton.Init(gameManager);
        var minima = new List<int>();
        Create<ServiceA>();
        minima.Add(KivSingleton.GetMinPriority());
        Create<ServiceB>();
        minima.Add(KivSingleton.GetMinPriority());
        Create<ServiceC>();
        minima.Add(KivSingleton.GetMinPriority());
        Create<ServiceD>();
        minima.Add(KivSingleton.GetMinPriority());
        Create<ServiceE>();
        minima.Add(KivSingleton.GetMinPriority());

        Tick(2);

        Assert.Equal([-1, -2, -3, -4, -5], minima);
        Assert.Equal(["A", "B", "C", "D", "E", "A", "B", "C", "D", "E"], journal.Of("update"));
    }

    /// <summary>
    /// Made between frames, C is sorted to the front before the second pass: A B, then C A B. Made
    /// by A during the first pass, C is appended and still reached by that pass, and only the next
    /// sort moves it ahead: A B C, then C A B.
    /// </summary>
    public static TheoryData<bool, string[]> LateHighPriority => new()
    {
        { false, ["A", "B", "C", "A", "B"] },
        { true, ["A", "B", "C", "C", "A", "B"] },
    };

    [Theory]
    [MemberData(nameof(LateHighPriority))]
    public void A_later_explicit_priority_goes_first_from_the_next_sort(bool fromInsideThePass, string[] updates)
    {
        KivSingleton.Init(gameManager);
        var a = Create<ServiceA>();
        Create<ServiceB>();
        if (fromInsideThePass)
        {
            a.Updated = () =>
            {
                // The callback runs in both frames; without this check the second would ask for a
                // service that already exists, which raises.
                if (!KivSingleton.Contains<ServiceC>()) Create<ServiceC>(5);
            };
            Tick(2);
        }
        else
        {
            Tick();
            Create<ServiceC>(5);
            Tick();
        }

        Assert.Equal(updates, journal.Of("update"));
    }

    /// <summary>
    /// Creating `Nesting` creates B from inside its `OnCreate`. The minimum is lowered only once a
    /// creation has finished, so both start from -1 and get -2, and C, made afterwards, gets -3.
    /// </summary>
    [Fact]
    public void A_service_created_inside_another_ones_OnCreate_shares_its_automatic_priority()
    {
        KivSingleton.Init(gameManager);
        Create<ServiceA>();
        Create<Nesting>();
        var shared = KivSingleton.GetMinPriority();
        Create<ServiceC>();

        Tick();

        Assert.Equal(-2, shared);
        Assert.Equal(-3, KivSingleton.GetMinPriority());
        Assert.Equal(["A", "Nesting", "B", "C"], journal.Of("create"));
        var frame = journal.Of("update");
        Assert.Equal("A", frame[0]);
        // Equal priorities leave the order of these two open, so they are sorted by name before
        // comparing. Only their place between A and C is fixed.
        Assert.Equal(["B", "Nesting"], frame.Skip(1).Take(2).Order());
        Assert.Equal("C", frame[3]);
    }

    /// <summary>
    /// The driver runs the pass, and `Init` makes the driver. The service is registered all the
    /// same.
    /// </summary>
    [Fact]
    public void Services_are_not_updated_before_Init()
    {
        Create<ServiceA>();

        Tick(2);

        Assert.True(KivSingleton.Contains<ServiceA>());
        Assert.Empty(journal.Of("update"));
    }

    /// <summary>
    /// B has priority 3, while A and C have automatic ones below zero. The list is A B C as
    /// appended and B A C once an update has sorted it.
    /// </summary>
    public static TheoryData<bool, string[]> DestroyOrders => new()
    {
        { false, ["A", "B", "C"] },
        { true, ["B", "A", "C"] },
    };

    [Theory]
    [MemberData(nameof(DestroyOrders))]
    public void Destroy_walks_the_list_as_it_stands_append_order_until_a_sort(bool updatedSinceCreation, string[] destroys)
    {
        KivSingleton.Init(gameManager);
        Create<ServiceA>();
        Create<ServiceB>(3);
        Create<ServiceC>();
        // Calls the pass directly, which sorts the list without running a frame.
        if (updatedSinceCreation) KivSingleton.Update();

        KivSingleton.Destroy();

        Assert.Equal(destroys, journal.Of("destroy"));
    }

    [Fact]
    public void Destroy_drops_the_services_and_the_driver_but_leaves_Instance_set()
    {
        KivSingleton.Init(gameManager);
        var a = Create<ServiceA>();
        var driver = KivSingleton.driver;

        KivSingleton.Destroy();
        // The driver is destroyed at the end of a frame, so frames must run before `IsDestroyed`
        // is checked. They also show that the dropped service gets no update.
        Tick(2);

        Assert.True(driver.IsDestroyed);
        Assert.False(KivSingleton.Contains<ServiceA>());
        Assert.Same(a, ServiceA.Instance);
        Assert.Empty(journal.Of("update"));
        Assert.Equal("单例管理销毁", Infos[^1]);
    }

    [Fact]
    public void Destroy_before_Init_does_nothing_and_Init_works_again_after_Destroy()
    {
        Create<ServiceA>();
        // Without a driver `Destroy` returns early: it logs nothing and the service stays
        // registered.
        KivSingleton.Destroy();
        Assert.Empty(Log.Entries);
        Assert.True(KivSingleton.Contains<ServiceA>());

        KivSingleton.Init(gameManager);
        var first = KivSingleton.driver;
        KivSingleton.Destroy();
        KivSingleton.Init(gameManager);

        Assert.NotSame(first, KivSingleton.driver);
    }

    [Fact]
    public void A_destroyed_registry_updates_nothing_in_the_rest_of_its_frame()
    {
        KivSingleton.Init(gameManager);
        // Gets the driver running first. After `Destroy` it lives on until the frame ends, and it
        // must not update a service registered in the meantime.
        Tick();
        KivSingleton.Destroy();
        Create<ServiceA>();

        Tick(2);

        Assert.Empty(journal.Of("update"));
    }

    /// <summary>
    /// The old and the new driver both exist during the first frame. Two updates in two frames show
    /// that only one of them ran the pass; with both there would be three.
    /// </summary>
    [Fact]
    public void A_registry_made_again_before_the_old_driver_is_gone_updates_once_per_frame()
    {
        KivSingleton.Init(gameManager);
        Tick();
        KivSingleton.Destroy();
        KivSingleton.Init(gameManager);
        Create<ServiceA>();

        Tick(2);

        Assert.Equal(["A", "A"], journal.Of("update"));
    }

    /// <summary>
    /// The delegates run inside the test, after its setup: the second relies on the `ServiceB` made
    /// there, and the third looks the parent up by name because static data cannot reach the
    /// `gameManager` field.
    /// </summary>
    public static TheoryData<Action, string> Misuse => new()
    {
        { () => KivSingleton.CreateSingleton<ServiceA>(-1), "单例运行优先级不能小于0" },
        { () => KivSingleton.CreateSingleton<ServiceB>(), "单例" + Ns + "ServiceB已经存在" },
        { () => KivSingleton.Init(World.Current.Find("GameManager")!), "KivSingleton is initialized !" },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misuse_raises_and_constructs_nothing(Action misuse, string message)
    {
        KivSingleton.Init(gameManager);
        var b = Create<ServiceB>();
        var driver = KivSingleton.driver;
        // Drops the message `Init` wrote, so the final check sees only what the misuse itself
        // logs.
        Log.Clear();

        var error = Assert.Throws<InvalidOperationException>(misuse);

        Assert.Equal(message, error.Message);
        // A constructed `ServiceA` would have published itself, so null shows that the priority is
        // checked before construction.
        Assert.Null(ServiceA.Instance);
        Assert.Same(b, ServiceB.Instance);
        Assert.Same(driver, KivSingleton.driver);
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void GetInstance_matches_the_exact_type_only()
    {
        var derived = KivSingleton.CreateSingleton<DerivedService>();

        Assert.Same(derived, KivSingleton.GetInstance<DerivedService>());
        Assert.Null(KivSingleton.GetInstance<BaseService>());
        Assert.False(KivSingleton.Contains<BaseService>());
        // The one message comes from the failed `GetInstance`; `Contains` answers without logging.
        Assert.Equal([Ns + "BaseService 单例不存在"], Infos);
    }

    [Fact]
    public void A_second_instance_built_outside_the_registry_is_announced_and_published()
    {
        var registered = Create<ServiceA>();

        // The constructor publishes the new object even though one is already there, while the
        // registry goes on returning the one it made. From here `Instance` and `GetInstance`
        // disagree.
        var second = new ServiceA();

        Assert.Equal([Ns + "ServiceA is already loaded"], Infos);
        Assert.Same(second, ServiceA.Instance);
        Assert.Same(registered, KivSingleton.GetInstance<ServiceA>());
    }

    /// <summary>
    /// The first row publishes an instance by constructing one, so its failure must come after
    /// construction, and that earlier instance has to be back afterwards. The second fails in the
    /// constructor with nothing published before, so null is expected.
    /// </summary>
    public static TheoryData<Func<ISingleton?>, Action, Func<ISingleton?>, Type, string> FailedCreations => new()
    {
        {
            () => new FailingCreate(),
            () => KivSingleton.CreateSingleton<FailingCreate>(),
            () => FailingCreate.Instance,
            typeof(InvalidOperationException),
            "create failed"
        },
        {
            () => null,
            () => KivSingleton.CreateSingleton<FailingConstructor>(),
            () => FailingConstructor.Instance,
            typeof(FormatException),
            "constructor failed"
        },
    };

    [Theory]
    [MemberData(nameof(FailedCreations))]
    public void A_failed_creation_reaches_the_caller_and_puts_back_the_published_instance(
        Func<ISingleton?> publishEarlier, Action create, Func<ISingleton?> published, Type errorType, string message)
    {
        var earlier = publishEarlier();

        var error = Assert.Throws(errorType, create);

        Assert.Equal(message, error.Message);
        Assert.Same(earlier, published());
        // A failed creation uses up no automatic priority; the next service would still get -1.
        Assert.Equal(0, KivSingleton.GetMinPriority());
    }

    [Fact]
    public void A_throwing_OnUpdate_is_logged_with_its_stack_and_the_pass_goes_on()
    {
        KivSingleton.Init(gameManager);
        var a = Create<ServiceA>();
        Create<ServiceB>();
        a.Updated = () => throw new InvalidOperationException("update broke");

        Tick(2);

        // The journal notes A before its callback throws, and B follows in both frames. One error
        // is logged for each throw.
        Assert.Equal(["A", "B", "A", "B"], journal.Of("update"));
        Assert.Equal(2, Errors.Count);
        Assert.All(Errors, e => Assert.Contains("update broke", e));
        // The throwing lambda belongs to this class, so its name appears in the log only if the
        // stack is included.
        Assert.All(Errors, e => Assert.Contains("KivSingletonTests", e));
    }

    /// <summary>
    /// An error from one `OnDestroy` is held back until the remaining services are destroyed, the
    /// closing message is logged and the registry is emptied. The first error is then raised to the
    /// caller, and the second reaches only the log.
    /// </summary>
    [Fact]
    public void A_failing_OnDestroy_spares_the_others_and_the_first_error_is_raised_last()
    {
        KivSingleton.Init(gameManager);
        Create<ServiceA>().Destroyed = () => throw new InvalidOperationException("first");
        Create<ServiceB>().Destroyed = () => throw new FormatException("second");
        Create<ServiceC>();

        var error = Assert.Throws<InvalidOperationException>(KivSingleton.Destroy);

        Assert.Equal("first", error.Message);
        Assert.Equal(["A", "B", "C"], journal.Of("destroy"));
        Assert.Contains(Errors, e => e.Contains("second", StringComparison.Ordinal));
        Assert.Equal("单例管理销毁", Infos[^1]);
        Assert.False(KivSingleton.Contains<ServiceC>());
        // Would raise if the failed `Destroy` had left the old driver in place.
        KivSingleton.Init(gameManager);
    }

    /// <summary>
    /// Three steps parted by two yields: the first belongs to the start, and the others need a
    /// frame each.
    /// </summary>
    private static IEnumerator Steps(List<int> steps)
    {
        steps.Add(1);
        yield return null;
        steps.Add(2);
        yield return null;
        steps.Add(3);
    }

    [Fact]
    public void A_routine_on_the_driver_takes_its_first_step_inside_the_start()
    {
        KivSingleton.Init(gameManager);
        var steps = new List<int>();

        KivSingleton.StartCoroutine(Steps(steps));
        Assert.Equal([1], steps);

        Tick(3);
        Assert.Equal([1, 2, 3], steps);
    }

    public static TheoryData<Action<Routine, IEnumerator>> Stops => new()
    {
        (routine, _) => KivSingleton.StopCoroutine(routine),
        (_, enumerator) => KivSingleton.StopCoroutine(enumerator),
        (_, _) => KivSingleton.StopAllCoroutine(),
    };

    /// <summary>
    /// Stopping by routine, by enumerator or all at once ends the same way: the step taken inside
    /// the start remains, and the routine counts as done although it never reached its end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stops))]
    public void A_stopped_routine_takes_no_further_step(Action<Routine, IEnumerator> stop)
    {
        KivSingleton.Init(gameManager);
        var steps = new List<int>();
        var enumerator = Steps(steps);
        var routine = KivSingleton.StartCoroutine(enumerator);

        stop(routine, enumerator);
        Tick(3);

        Assert.Equal([1], steps);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Routines_end_with_the_destroyed_driver_at_the_end_of_the_frame()
    {
        KivSingleton.Init(gameManager);
        var steps = new List<int>();
        KivSingleton.StartCoroutine(Steps(steps));

        KivSingleton.Destroy();
        Tick(3);

        // The frame that destroys the driver still resumes its routines once.
        Assert.Equal([1, 2], steps);
    }

    [Fact]
    public void Routines_need_a_driver()
    {
        var error = Assert.Throws<InvalidOperationException>(() => KivSingleton.StartCoroutine(Steps([])));

        Assert.Equal("KivSingleton is not initialized !", error.Message);
        // Unlike starting, stopping without a driver is accepted and does nothing; the test passes
        // only if neither call throws.
        KivSingleton.StopAllCoroutine();
        KivSingleton.StopCoroutine("Steps");
    }
}
