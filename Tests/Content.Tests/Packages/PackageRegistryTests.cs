/*
 * Checks how packages are created, found and initialized through the static ContentPackages
 * methods. Those methods act on the current world, so the harness must exist before a test calls
 * them, and switching worlds switches the set of packages. Misuse such as a duplicate name or a
 * second initialization throws at once, whereas a problem met while loading or initializing ends
 * up in the operation's status and error.
 */
using Kiv.Engine;

namespace Kiv.Content.Tests.Packages;

public sealed class PackageRegistryTests : IDisposable
{
    private readonly ContentHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void Packages_are_found_by_name_and_created_once()
    {
        // An unknown name gives null, not an exception.
        Assert.Null(ContentPackages.TryGetPackage("DefaultPackage"));
        var package = ContentPackages.CreatePackage("DefaultPackage");

        Assert.Same(package, ContentPackages.TryGetPackage("DefaultPackage"));
        Assert.Equal(OperationStatus.None, package.InitializeStatus);
        var e = Assert.Throws<InvalidOperationException>(() => ContentPackages.CreatePackage("DefaultPackage"));
        Assert.Contains("already exists", e.Message);
    }

    /// <summary>
    /// Besides the empty name, path separators, parent steps and spaces are refused, as the name
    /// becomes a folder in the cache path.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../evil")]
    [InlineData("a/b")]
    [InlineData("a b")]
    public void A_package_name_that_could_leave_its_folder_is_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => ContentPackages.CreatePackage(name));
    }

    [Fact]
    public void The_static_loads_use_the_default_package_and_refuse_without_one()
    {
        var e = Assert.Throws<InvalidOperationException>(() => ContentPackages.LoadAssetSync<TextData>("Assets/a.txt"));
        Assert.Contains("no default package", e.Message);

        var package = ContentPackages.CreatePackage("Other");
        ContentPackages.SetDefaultPackage(package);
        Assert.Same(package, ContentPackages.DefaultPackage);
        // Having no default package throws, but an uninitialized one returns a failed handle, so
        // callers must check the status here.
        var handle = ContentPackages.LoadAssetSync<TextData>("Assets/a.txt");
        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Equal("package Other is not initialized", handle.Error);
    }

    [Fact]
    public void Each_world_has_its_own_package_system()
    {
        ContentPackages.CreatePackage("DefaultPackage");
        // Creating a second harness makes its world current, which is why the package just created
        // is no longer found.
        var second = new WorldHarness();
        Assert.Null(ContentPackages.TryGetPackage("DefaultPackage"));
        h.World.MakeCurrent();
        Assert.NotNull(ContentPackages.TryGetPackage("DefaultPackage"));
        // Keeps the second world reachable up to this point, so garbage collection cannot
        // influence the lookups above.
        GC.KeepAlive(second);
    }

    [Fact]
    public void A_running_or_finished_initialization_refuses_another_and_a_failed_one_may_be_run_again()
    {
        var package = ContentPackages.CreatePackage("DefaultPackage");
        var first = package.Initialize(new OfflineSetup());
        // No tick has passed since the first call, so that operation is still running.
        Assert.Contains("being initialized", Assert.Throws<InvalidOperationException>(() => package.Initialize(new OfflineSetup())).Message);

        var error = h.Fails(first);
        // Nothing has been published yet, which makes the first attempt fail.
        Assert.Contains("has no built-in version file", error);
        Assert.Equal(OperationStatus.Failed, package.InitializeStatus);

        var fixture = new PackageFixture(Path.Combine(h.Root, "server"));
        var v1 = fixture.Publish("1", FixtureBundle.Texts("main_root", ("Assets/AssetPackage/Main/a.txt", "alpha")));
        fixture.WriteBuiltin(h.BuiltinDataPath, v1, "main_root");
        // The same package object is initialized again: a failure leaves it reusable, while
        // success, as checked at the end, locks it.
        var second = h.Succeeds(package.Initialize(new OfflineSetup()));
        Assert.Equal("1", second.PackageVersion);
        Assert.Equal("alpha", package.LoadAssetSync<TextData>("Assets/AssetPackage/Main/a.txt").GetAssetObject<TextData>()!.Text);

        Assert.Contains("initialized already", Assert.Throws<InvalidOperationException>(() => package.Initialize(new OfflineSetup())).Message);
    }

    [Fact]
    public void The_operation_slice_is_a_setting_of_the_package_system()
    {
        Assert.Equal(30, ContentPackages.OperationSliceMilliseconds);
        ContentPackages.OperationSliceMilliseconds = 5;
        Assert.Equal(5, ContentPackages.OperationSliceMilliseconds);
        // Negative slices are rejected by the setter; 30 is the value a new package system starts
        // with.
        Assert.Throws<ArgumentOutOfRangeException>(() => ContentPackages.OperationSliceMilliseconds = -1);
    }
}
