/*
 * Calls non-public methods of the patch nodes by reflection and checks their visible effect,
 * without running a download or the boot flow. The constructor builds the singletons and a
 * complete loading window, then hands the window to PatchManager. The progress and start callbacks
 * are judged by the labels and slider of that window, the delivery address by the string returned
 * for each platform setting.
 */
using System.Reflection;
using Kiv.Engine;
using Kiv.Engine.UI;
using KivFrameWork.Manager;
using KivFrameWork.Singleton;

namespace Kiv.Framework.Tests.MainLogic.FsmNode.PatchNodes;

/// <summary>What the download callbacks show and where the host mode fetches from; both private, reached the way the package reaches them.</summary>
public sealed class PatchNodeDisplayTests : FrameworkTest
{
    private readonly LoadingWindow window;

    public PatchNodeDisplayTests()
    {
        // The order matters here: the singleton host is set up before PatchManager is created, and
        // the labels and slider exist before LoadingWindow is added, because the window binds them
        // by name at that moment.
        KivSingleton.Init(new SceneObject(World, "GameManager"));
        KivSingleton.CreateSingleton<PatchManager>(0);
        foreach (var name in new[] { "Tips", "Percent", "VersionText" }) new SceneObject(World, name).AddComponent<TextLabel>();
        new SceneObject(World, "LoadingSlider").AddComponent<UISlider>();
        window = new SceneObject(World, "LoadingWindow").AddComponent<LoadingWindow>();
        // The nodes are constructed without a window, so the test hands it over through the
        // manager.
        PatchManager.Instance.loadingWindow = window;
    }

    /// <summary>
    /// A megabyte is 1,048,576 bytes here: 1,572,864 bytes print as 1.5MB, and 1,572,864 /
    /// 10,485,760 gives 0.15. The row with a total of zero requires a fraction of 0 rather than the
    /// NaN that 0 / 0 would give.
    /// </summary>
    public static TheoryData<long, long, string, float> Progress => new()
    {
        { 1_572_864, 10_485_760, "正在下载资源.....[1.5MB/10.0MB]", 0.15f },
        { 0, 0, "正在下载资源.....[0.0MB/0.0MB]", 0f },
        { 10_485_760, 10_485_760, "正在下载资源.....[10.0MB/10.0MB]", 1f },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void A_progress_report_shows_megabytes_and_passes_the_byte_fraction(long current, long total, string tips, float fraction)
    {
        var node = new DownLoadWebFilesNode();
        // The slider has to be visible first, since a progress update leaves a hidden slider at
        // its old value.
        window.ShowSlider(0);
        window.ShowPercent(0);

        // The callback takes the total before the current count, the reverse of this test's
        // parameters.
        Invoke(node, "OnDownloadProgress", 3, 1, total, current);

        Assert.Equal(tips, window.tipsText!.Text);
        Assert.Equal(fraction, window.loadingSlider!.Value, 6);
        Assert.Equal(LoadingWindow.PercentText(fraction), window.percentText!.Text);
    }

    [Fact]
    public void Each_file_start_sets_the_tips_back_and_shows_slider_and_percentage_at_zero()
    {
        var node = new DownLoadWebFilesNode();
        // Hiding both elements and then reporting 50 of 100 bytes leaves a state that the start
        // callback has to undo: visibility, percentage and tips all have to change.
        window.HideSlider();
        window.HidePercent();
        Invoke(node, "OnDownloadProgress", 2, 1, 100L, 50L);

        Invoke(node, "OnDownloadStart", "b.bundle", 100L);

        Assert.Equal("开始下载资源.....", window.tipsText!.Text);
        Assert.Equal((0f, true), (window.loadingSlider!.Value, window.loadingSlider.SceneObject.ActiveSelf));
        Assert.Equal(("0%", true), (window.percentText!.Text, window.percentText.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The last row pairs Android with the editor flag and still expects the PC folder, so the flag
    /// outranks the platform.
    /// </summary>
    public static TheoryData<RuntimePlatform, bool, string> Platforms => new()
    {
        { RuntimePlatform.Android, false, "https://cdn.example/CDN/Android/DefaultPackage/v1.0" },
        { RuntimePlatform.IPhone, false, "https://cdn.example/CDN/IPhone/DefaultPackage/v1.0" },
        { RuntimePlatform.WebGL, false, "https://cdn.example/CDN/WebGL/DefaultPackage/v1.0" },
        { RuntimePlatform.PC, false, "https://cdn.example/CDN/PC/DefaultPackage/v1.0" },
        { RuntimePlatform.Android, true, "https://cdn.example/CDN/PC/DefaultPackage/v1.0" },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void The_delivery_root_is_the_base_address_the_platform_path_and_the_channel(RuntimePlatform platform, bool editor, string root)
    {
        World.Settings.Platform = platform;
        World.Settings.IsEditor = editor;
        PatchManager.Instance.hostServer = "https://cdn.example";

        Assert.Equal(root, Invoke(new InitializeNode(), "GetHostServerUrl"));
    }

    [Fact]
    public void Both_remote_addresses_of_one_root_are_the_root_a_slash_and_the_file_name()
    {
        // RemoteServices is a non-public nested type, so it is found by its name; renaming it
        // breaks this test at run time, not at compile time.
        var type = typeof(InitializeNode).GetNestedType("RemoteServices", BindingFlags.NonPublic)!;
        var remote = (Kiv.Content.IRemoteFileLocator)Activator.CreateInstance(type, "R", "R")!;

        Assert.Equal(("R/F.bundle", "R/F.bundle"), (remote.GetRemoteMainURL("F.bundle"), remote.GetRemoteFallbackURL("F.bundle")));
    }

    /// <summary>
    /// The lookup finds only non-public instance methods, so a method made public or renamed gives
    /// null and the call fails. An exception thrown by the method arrives wrapped in
    /// TargetInvocationException.
    /// </summary>
    private static object? Invoke(object target, string method, params object[] args) =>
        target.GetType().GetMethod(method, BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(target, args);
}
