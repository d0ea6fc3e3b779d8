/*
 * Checks how ResManager answers a load from the object pool or from the held package, in simulated
 * and in host mode. The Loader cases put the same expectations to its different ways of loading.
 * Further tests cover a missing held package, failing loads, the switch to another package and
 * sprites read from atlases. A typical test starts the default package, puts an object with
 * recognizable content into the pool, loads, and then looks at both the result and what the pool
 * still holds.
 */
using Kiv.Content;
using Kiv.Engine;

namespace Kiv.Framework.Tests.MainLogic.Manager;

public sealed class ResManagerTests(BuiltContent content) : ResourceTest(content), IClassFixture<BuiltContent>
{
    /// <summary>
    /// The address that the sprite loaders build from atlas "UI" and world "MainWorld": the world
    /// names the folder and the atlas follows "Sprites_".
    /// </summary>
    private const string Atlas = "Assets/AssetPackage/MainWorld/Atlas/Sprites_UI.spriteatlasv2";

    private static readonly PackageMode[] Modes = [PackageMode.Simulation, PackageMode.Host];

    public static TheoryData<PackageMode> EveryMode => new(Modes);

    public static TheoryData<PackageMode, Loader> EveryLoader => Cross(Loader.All);

    [Theory]
    [MemberData(nameof(EveryLoader))]
    public void A_pooled_object_is_taken_out_at_once_and_the_next_load_reads_the_package(PackageMode mode, Loader loader)
    {
        StartDefault(mode);
        // The content differs from the package's "hello", so the text of a result tells where it
        // came from.
        var pooled = new TextData("pooled"u8.ToArray());
        Assets.Set(BuiltContent.Text, BuiltContent.Text, pooled, isGameObject: false);

        var hit = loader.Load(Res, BuiltContent.Text);
        // Checked before anything is awaited: a pool hit has to be complete when the call returns,
        // without a frame passing.
        Assert.True(hit.IsCompleted);
        Assert.Same(pooled, Await(hit));
        // Taking an object removes its entry, which is why the second load below has to go to the
        // package.
        Assert.Null(Assets.Peek(BuiltContent.Text, BuiltContent.Text));

        var loaded = Assert.IsType<TextData>(Await(loader.Load(Res, BuiltContent.Text)));
        Assert.Equal("hello", loaded.Text);
    }

    public static TheoryData<PackageMode, bool> ModesAndSteps => new()
    {
        { PackageMode.Simulation, true },
        { PackageMode.Simulation, false },
        { PackageMode.Host, true },
        { PackageMode.Host, false },
    };

    [Theory]
    [MemberData(nameof(ModesAndSteps))]
    public void A_callback_load_without_a_callback_takes_from_the_pool_or_loads_and_reports_nothing(PackageMode mode, bool isAsync)
    {
        StartDefault(mode);
        Assets.Set(BuiltContent.Text, BuiltContent.Text, new TextData([1]), isGameObject: false);

        // The first call empties the pool and the second one has to load, so both paths run with a
        // null callback.
        Res.LoadAsset(BuiltContent.Text, null, isAsync);
        Assert.Null(Assets.Peek(BuiltContent.Text, BuiltContent.Text));
        Res.LoadAsset(BuiltContent.Text, null, isAsync);
        // A later load of the same address with a callback: once it arrives, the one without has ended too.
        var after = Await(Loader.CallbackAsync.Load(Res, BuiltContent.Text));
        // Two more ticks let a late error reach the log before it is checked.
        Tick(2);

        Assert.Equal("hello", Assert.IsType<TextData>(after).Text);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The rows carry factories, so the object is made when its test runs. The wrong-type case is
    /// added for typed loaders, since it needs a requested type that the SceneObject can fail to
    /// match.
    /// </summary>
    public static TheoryData<PackageMode, Loader, Func<EngineObject>> UnusableEntries
    {
        get
        {
            var rows = new TheoryData<PackageMode, Loader, Func<EngineObject>>();
            foreach (var mode in Modes)
            {
                foreach (var loader in Loader.All)
                {
                    rows.Add(mode, loader, Destroyed);
                    if (loader.Typed) rows.Add(mode, loader, static () => new SceneObject("enemy"));
                }
            }

            return rows;

            // Returns a reference that is not null but whose object is already destroyed, so a
            // plain null test in the pool lookup would let it through.
            static EngineObject Destroyed()
            {
                var asset = new TextData([1]);
                EngineObject.Destroy(asset);
                return asset;
            }
        }
    }

    [Theory]
    [MemberData(nameof(UnusableEntries))]
    public void An_entry_that_is_destroyed_or_of_another_type_stays_in_its_pool_and_the_package_serves(PackageMode mode, Loader loader, Func<EngineObject> make)
    {
        StartDefault(mode);
        var pooled = make();
        Assets.Set(BuiltContent.Text, BuiltContent.Text, pooled, isGameObject: pooled is SceneObject);

        var loaded = Assert.IsType<TextData>(Await(loader.Load(Res, BuiltContent.Text)));

        Assert.Equal("hello", loaded.Text);
        // A refused entry must not be lost: the lookup has to test the object before it removes
        // it.
        Assert.Same(pooled, Assets.Peek(BuiltContent.Text, BuiltContent.Text));
        // The refused scene object must also stay inactive, so the failed lookup may not activate
        // it on the way.
        if (pooled is SceneObject sceneObject) Assert.False(sceneObject.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(EveryMode))]
    public void The_awaitable_result_hands_back_the_flag_and_says_whether_a_pool_served(PackageMode mode)
    {
        StartDefault(mode);
        Assets.Set(BuiltContent.Text, BuiltContent.Text, new TextData([1]), isGameObject: false);

        // The flag is true although the asset is no game object, which shows that it is handed
        // back as passed and not worked out from the asset. The first load empties the pool, so
        // the second reports false for the pool.
        var pooled = Await(Res.LoadAssetAsync<TextData>(BuiltContent.Text, true));
        var loaded = Await(Res.LoadAssetAsync<TextData>(BuiltContent.Text, true));
        // Asking for the wrong type gives a null asset in an ordinary result; the task does not
        // fault.
        var otherType = Await(Res.LoadAssetAsync<SpriteAtlas>(BuiltContent.Text, false));

        Assert.Equal((true, true), (pooled.isGameObject, pooled.isFromPoolManager));
        Assert.Equal((true, false), (loaded.isGameObject, loaded.isFromPoolManager));
        Assert.Equal((false, false, null), (otherType.isGameObject, otherType.isFromPoolManager, otherType.assetObj));
    }

    /// <summary>
    /// Each row pairs a load with the address it would look up, so an early pool access would show
    /// as a missing entry.
    /// </summary>
    public static TheoryData<string, Func<ResManager, Task>> HeldPackageLoads => new()
    {
        { BuiltContent.Text, static res => res.LoadAssetAsync<TextData>(BuiltContent.Text, false) },
        { Atlas, static res => res.LoadSpriteAsync("UI", "ok", "MainWorld") },
        { BuiltContent.Text, static res => res.LoadAllAssets<TextData>(BuiltContent.Text) },
    };

    [Theory]
    [MemberData(nameof(HeldPackageLoads))]
    public void Without_a_held_package_the_awaitable_loads_fault_and_leave_the_pools_alone(string pooledAt, Func<ResManager, Task> load)
    {
        StartDefault(PackageMode.Simulation);
        // Clearing the held package leaves the default package itself running; the two are
        // separate.
        Res.package = null;
        var pooled = new TextData([1]);
        Assets.Set(pooledAt, pooledAt, pooled, isGameObject: false);

        // The fault has to come before the pool is touched, even though the pool holds an entry at
        // this very address.
        Assert.Equal("资源包为空", Fault(load(Res)));
        Assert.Same(pooled, Assets.Peek(pooledAt, pooledAt));
    }

    [Fact]
    public void Without_a_held_package_a_callback_load_reports_and_never_calls_back_while_the_synchronous_one_reads_the_default()
    {
        StartDefault(PackageMode.Simulation);
        Res.package = null;
        var calls = 0;

        Res.LoadAsset(BuiltContent.Text, _ => calls++, isAsync: true);
        // The callback could only come late, so a few frames pass before the count is checked.
        Tick(3);

        Assert.Equal(0, calls);
        Assert.Contains(Errors, e => e.Contains("默认资源包不存在", StringComparison.Ordinal));
        // The synchronous loader does not use the held package, so it still finds the text in the
        // default one.
        Assert.Equal("hello", Res.LoadAssetSync<TextData>(BuiltContent.Text, false)!.Text);
    }

    /// <summary>Mode, whether the load is asynchronous, what the server does with bundle requests, and the package's error text when known.</summary>
    public static TheoryData<PackageMode, bool, string, int?, string?> FailedLoads => new()
    {
        { PackageMode.Simulation, true, BuiltContent.Missing, null, $"package DefaultPackage has no asset at '{BuiltContent.Missing}'" },
        { PackageMode.Simulation, false, BuiltContent.Missing, null, $"package DefaultPackage has no asset at '{BuiltContent.Missing}'" },
        { PackageMode.Host, true, BuiltContent.Missing, null, $"package DefaultPackage has no asset at '{BuiltContent.Missing}'" },
        { PackageMode.Host, true, BuiltContent.Text, 500, null },
        { PackageMode.Host, false, BuiltContent.Text, 500, null },
    };

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void A_failed_callback_load_never_calls_back_and_logs_the_address_with_the_package_error(
        PackageMode mode, bool isAsync, string address, int? bundleStatus, string? packageError)
    {
        StartDefault(mode);
        // The fault is set after the package has started and matches bundle requests alone, so the
        // start succeeds and the load is what fails.
        if (bundleStatus is { } status) Content.Server.Faults = r => r.Path.EndsWith(".bundle", StringComparison.Ordinal) ? ContentFault.Status(status) : null;
        try
        {
            var calls = 0;
            Res.LoadAsset(address, _ => calls++, isAsync);
            var prefix = $"资源{address}加载失败: ";
            TickUntil(() => Errors.Any(e => e.StartsWith(prefix, StringComparison.Ordinal)));
            Tick(2);

            Assert.Equal(0, calls);
            // The package logs its own failure with its stack; the manager's line is the one with the address.
            var line = Assert.Single(Errors, e => e.StartsWith(prefix, StringComparison.Ordinal));
            // For a server error the exact package text is left open in the rows; some text still
            // has to follow the prefix.
            Assert.True(line.Length > prefix.Length);
            if (packageError is not null) Assert.Equal(prefix + packageError, line);
        }
        finally
        {
            // The server belongs to content shared by the whole class, so a fault left in place
            // would break the tests that run after this one.
            Content.Server.Faults = null;
        }
    }

    [Theory]
    [MemberData(nameof(EveryMode))]
    public void A_failed_awaitable_load_faults_with_the_package_error(PackageMode mode)
    {
        StartDefault(mode);
        // The awaitable load passes on the bare package error, without the address prefix that the
        // callback load logs.
        Assert.Equal($"package DefaultPackage has no asset at '{BuiltContent.Missing}'", Fault(Res.LoadAssetAsync<TextData>(BuiltContent.Missing, false)));
    }

    [Fact]
    public void After_a_switch_the_held_package_serves_while_the_synchronous_loaders_keep_reading_the_default()
    {
        var first = StartDefault(PackageMode.Host);
        // Switching needs a development run; the failing rows below clear this same setting.
        World.Settings.IsEditor = true;
        var calls = 0;

        Res.SwitchPackage("OtherPackage", () => calls++);
        // The old package stays in place until the new one is ready, so loads made in between
        // still have a package to read.
        Assert.Same(first, Res.package);
        Assert.Equal(0, calls);
        TickUntil(() => calls > 0);
        // Further ticks would reveal a callback that is made twice.
        Tick(2);

        Assert.Equal(1, calls);
        Assert.Equal("OtherPackage", Res.package!.PackageName);
        Assert.Contains("切换资源包", Infos);
        // This text exists in OtherPackage but not in the default package. The awaitable load
        // therefore returns "raw", while the synchronous one finds nothing.
        Assert.Equal("raw", Assert.IsType<TextData>(Await(Loader.Awaitable.Load(Res, BuiltContent.RawOnlyText))).Text);
        Assert.Null(Res.LoadAssetSync<TextData>(BuiltContent.RawOnlyText, false));
        Assert.NotNull(Res.LoadSpriteSync("UI", "ok", "MainWorld"));
    }

    [Fact]
    public void A_switch_to_an_initialized_package_calls_back_at_once_without_a_log_line()
    {
        var package = StartDefault(PackageMode.Simulation);
        // Clearing the held package first proves that the switch sets it again.
        Res.package = null;
        var calls = 0;

        Res.SwitchPackage(package.PackageName, () => calls++);

        // No tick has run, so the callback must have been made inside SwitchPackage.
        Assert.Equal(1, calls);
        Assert.Same(package, Res.package);
        Assert.DoesNotContain("切换资源包", Infos);
    }

    /// <summary>
    /// The first action runs before the switch is called, the second between the call and the first
    /// tick. The last row depends on that gap: the call has written the simulated list and the
    /// initialization has not read it yet. Single also throws if that file is not there, so the row
    /// cannot pass for another reason.
    /// </summary>
    public static TheoryData<string, Action<World>, Action<string>> FailingSwitches => new()
    {
        { "outside a development run", static w => w.Settings.IsEditor = false, static _ => { } },
        { "without raw content", static _ => ContentPackages.RawContentRoot = null, static _ => { } },
        {
            "the simulated list gone before the initialization reads it", static _ => { },
            static persistent => File.Delete(Directory.GetFiles(persistent, "OtherPackage.simulated.json", SearchOption.AllDirectories).Single())
        },
    };

    [Theory]
    [MemberData(nameof(FailingSwitches))]
    public void A_failed_switch_is_logged_and_keeps_the_held_package(string why, Action<World> before, Action<string> after)
    {
        _ = why;
        var held = StartDefault(PackageMode.Simulation);
        before(World);
        var calls = 0;

        Res.SwitchPackage("OtherPackage", () => calls++);
        after(World.Settings.PersistentDataPath);
        TickUntil(() => Errors.Count > 0);
        // By now the error is logged; two more ticks give a wrong callback or a late package
        // change the chance to appear.
        Tick(2);

        Assert.Equal(0, calls);
        Assert.Same(held, Res.package);
        Assert.Single(Errors, e => e.StartsWith("切换资源包OtherPackage失败: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing atlas gives null here, just like a missing sprite. The asynchronous rows leave
    /// that case out because there it faults, which has its own test.
    /// </summary>
    public static TheoryData<PackageMode, string, string, string?> SyncSprites => CrossSprites(
        ("UI", "ok", "ok"),
        ("UI", "nope", null),
        ("Missing", "ok", null));

    [Theory]
    [MemberData(nameof(SyncSprites))]
    public void The_synchronous_sprite_loader_reads_the_atlas_at_the_world_address(PackageMode mode, string atlas, string sprite, string? expected)
    {
        StartDefault(mode);
        Assert.Equal(expected, Res.LoadSpriteSync(atlas, sprite, "MainWorld")?.Name);
    }

    public static TheoryData<PackageMode, string, string, string?> AsyncSprites => CrossSprites(
        ("UI", "ok", "ok"),
        ("UI", "nope", null));

    [Theory]
    [MemberData(nameof(AsyncSprites))]
    public void The_asynchronous_sprite_loader_reads_the_same_atlas(PackageMode mode, string atlas, string sprite, string? expected)
    {
        StartDefault(mode);
        Assert.Equal(expected, Await(Res.LoadSpriteAsync(atlas, sprite, "MainWorld"))?.Name);
    }

    [Theory]
    [MemberData(nameof(EveryMode))]
    public void An_asynchronous_sprite_from_a_missing_atlas_faults_with_the_package_error(PackageMode mode)
    {
        StartDefault(mode);
        var address = "Assets/AssetPackage/MainWorld/Atlas/Sprites_Missing.spriteatlasv2";
        Assert.Equal($"package DefaultPackage has no asset at '{address}'", Fault(Res.LoadSpriteAsync("Missing", "ok", "MainWorld")));
    }

    /// <summary>
    /// Pairs every mode with every item, so a new entry in Modes extends the tests that use it. The
    /// items are enumerated again for each mode.
    /// </summary>
    private static TheoryData<PackageMode, T> Cross<T>(IEnumerable<T> items)
    {
        var rows = new TheoryData<PackageMode, T>();
        foreach (var mode in Modes)
        {
            foreach (var item in items) rows.Add(mode, item);
        }

        return rows;
    }

    /// <summary>
    /// Does the same for sprite cases: three cases in two modes make six rows. A null expectation
    /// means that no sprite is found.
    /// </summary>
    private static TheoryData<PackageMode, string, string, string?> CrossSprites(params (string Atlas, string Sprite, string? Expected)[] cases)
    {
        var rows = new TheoryData<PackageMode, string, string, string?>();
        foreach (var mode in Modes)
        {
            foreach (var (atlas, sprite, expected) in cases) rows.Add(mode, atlas, sprite, expected);
        }

        return rows;
    }
}
