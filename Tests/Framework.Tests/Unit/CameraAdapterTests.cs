/*
 * Checks how CameraAdapter sizes an orthographic camera for a 20 by 20 world area on screens of
 * different shapes, and what it logs and draws meanwhile. Make sets the screen size and builds one
 * object with a camera and the adapter; a Tick then runs the start pass, and the tests read the
 * camera size, the logged lines or the recorded fills. The expected sizes come from two rules,
 * half the area's height (10) and its width over twice the aspect ratio, with the padding added to
 * the chosen one.
 */
using System.Drawing;
using Kiv.Engine;
using Color = Kiv.Engine.Color;

namespace Kiv.Framework.Tests.Unit;

public sealed class CameraAdapterTests : FrameworkTest
{
    /// <summary>
    /// Handed only to the static size methods. The adapter under test uses its own area setting,
    /// which has the same values, as the report test shows.
    /// </summary>
    private static readonly RectangleF Area = new(-10f, -10f, 20f, 20f);

    private CameraAdapter Make(int width, int height, Action<CameraAdapter>? configure = null, bool camera = true)
    {
        World.Screen.Resize(width, height);
        var obj = new SceneObject(World, "Camera");
        // The camera goes on before the adapter, which looks for one on its own object while it is
        // being added.
        if (camera) obj.AddComponent<OrthoCamera>();
        return obj.AddComponent<CameraAdapter>(a =>
        {
            // Set before configure runs, so a test can turn the report back on.
            a.showDebugInfo = false;
            configure?.Invoke(a);
        });
    }

    /// <summary>
    /// Fitting takes the larger of the two sizes, filling the smaller. At 1080x1920 the width rule
    /// gives 20 / (2 x 0.5625) = 17.78 and the height rule 10, so fitting picks 17.78 and filling
    /// 10. On a square screen both give 10, so filling shows the whole area too. FixedSize keeps
    /// the camera's initial 5, half of what the height needs.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, CameraAdapter.AdaptMode.FitGameArea, 0f, 10f, true)]
    [InlineData(1080, 1920, CameraAdapter.AdaptMode.FitGameArea, 0f, 17.777779f, true)]
    [InlineData(1920, 1080, CameraAdapter.AdaptMode.FitGameArea, 1f, 11f, true)]
    [InlineData(1000, 1000, CameraAdapter.AdaptMode.FitGameArea, 0f, 10f, true)]
    [InlineData(1920, 1080, CameraAdapter.AdaptMode.FillScreen, 0f, 5.625f, false)]
    [InlineData(1080, 1920, CameraAdapter.AdaptMode.FillScreen, 0f, 10f, false)]
    [InlineData(1000, 1000, CameraAdapter.AdaptMode.FillScreen, 0f, 10f, true)]
    [InlineData(1000, 1000, CameraAdapter.AdaptMode.FillScreen, 2f, 12f, true)]
    [InlineData(1920, 1080, CameraAdapter.AdaptMode.FixedSize, 0f, 5f, false)]
    public void On_start_the_camera_is_sized_by_the_mode_for_the_screen_shape(int width, int height, CameraAdapter.AdaptMode mode, float padding, float size, bool fullyVisible)
    {
        var adapter = Make(width, height, a =>
        {
            a.adaptMode = mode;
            a.padding = padding;
        });
        Tick();

        Assert.Equal(size, adapter.targetCamera!.OrthographicSize, 4);
        Assert.Equal(fullyVisible, adapter.IsGameAreaFullyVisible());
    }

    [Theory]
    [InlineData(0, 1080)]
    [InlineData(1920, 0)]
    public void A_screen_without_area_gives_no_size_to_wait_for(int width, int height)
    {
        // Null stands for no usable size: a zero height has no aspect ratio, and a zero width
        // would make the width rule divide by zero.
        Assert.Null(CameraAdapter.FitSize(Area, 0f, width, height));
        Assert.Null(CameraAdapter.FillSize(Area, 0f, width, height));
    }

    [Fact]
    public void A_rotation_of_the_screen_re_adapts_once_in_the_first_frame_that_sees_it()
    {
        var adapter = Make(1920, 1080, a => a.showDebugInfo = true);
        Tick();
        World.Screen.Resize(1080, 1920);
        Tick();
        Assert.Equal(17.777779f, adapter.targetCamera!.OrthographicSize, 4);
        Tick(3);
        // One calculation comes from the start and one from the resize; the three ticks at an
        // unchanged size add none. The prefix filters out the report lines, which are logged as
        // well.
        Assert.Equal(2, Infos.Count(i => i.StartsWith("适配计算", StringComparison.Ordinal)));
        Assert.True(adapter.IsGameAreaFullyVisible());
    }

    [Fact]
    public void The_report_names_screen_area_view_camera_mode_and_visibility()
    {
        Make(1920, 1080, a => a.showDebugInfo = true);
        Tick();
        // In floats the width rule gives 20 / (2 x 1.7777778) = 5.6249995, so two decimals read 5.62.
        Assert.Equal(
        [
            "适配计算: 屏幕比例=1.78, 需要宽度=20.0, 需要高度=20.0, 基于宽度Size=5.62, 基于高度Size=10.00, 最终Size=10.00",
            "相机适配信息:\n屏幕分辨率: 1920x1080 (宽高比: 1.78)\n游戏区域: (x:-10.00, y:-10.00, width:20.00, height:20.00) (宽高比: 1.00)\n"
                + "可视区域: (x:-17.78, y:-10.00, width:35.56, height:20.00) (大小: 35.6x20.0)\n相机位置: (0.00, 0.00, 0.00)\n"
                + "相机正交大小: 10.00\n适配模式: FitGameArea\n游戏区域完全可见: True",
        ], Infos);
    }

    [Fact]
    public void A_fixed_size_leaves_the_camera_alone_yet_writes_the_report()
    {
        var adapter = Make(1920, 1080, a =>
        {
            a.adaptMode = CameraAdapter.AdaptMode.FixedSize;
            a.showDebugInfo = true;
        });
        // Set between creation and the first tick, so the start pass meets a size that is neither
        // the initial 5 nor a computed one.
        adapter.targetCamera!.OrthographicSize = 7f;
        Tick();

        Assert.Equal(7f, adapter.targetCamera.OrthographicSize);
        var report = Assert.Single(Infos);
        Assert.StartsWith("相机适配信息:\n", report, StringComparison.Ordinal);
        Assert.Contains("相机正交大小: 7.00\n适配模式: FixedSize\n", report, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(CameraAdapter.AdaptMode.FitGameArea, true, 1)]
    [InlineData(CameraAdapter.AdaptMode.FillScreen, false, 0)]
    [InlineData(CameraAdapter.AdaptMode.FixedSize, false, 0)]
    public void Without_the_report_only_the_fit_calculation_is_logged(CameraAdapter.AdaptMode mode, bool calculation, int count)
    {
        // The report stays off here, so the line that fitting still writes is its calculation.
        Make(1920, 1080, a => a.adaptMode = mode);
        Tick();
        Assert.Equal(count, Infos.Count);
        Assert.Equal(calculation, Infos.Any(i => i.StartsWith("适配计算", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_camera_set_in_the_scene_on_another_object_is_replaced_by_none_and_adapting_warns()
    {
        var other = new SceneObject(World, "Other").AddComponent<OrthoCamera>();
        // The callback assigns the other object's camera, but the adapter's lookup on its own
        // object comes later and overwrites it with null.
        var adapter = Make(1920, 1080, a => a.targetCamera = other, camera: false);
        Tick();
        Assert.Null(adapter.targetCamera);
        Assert.Equal(["CameraAdapter: 未找到目标相机"], Harness.Warnings);
        Assert.Equal(System.Numerics.Vector2.Zero, adapter.GetVisibleAreaSize());
        Assert.Equal(5f, other.OrthographicSize);
    }

    [Theory]
    [InlineData(true, true, 11f)]
    [InlineData(true, false, 10f)]
    [InlineData(false, true, 5f)]
    public void An_edited_setting_re_adapts_only_while_running_with_auto_adapt_on(bool running, bool autoAdapt, float size)
    {
        var adapter = Make(1920, 1080, a => a.autoAdaptOnStart = autoAdapt);
        if (running)
        {
            Tick();
            // Sizes the camera to 10 even with auto adapt off, so in the second row a result of 10
            // means that the edit was ignored.
            adapter.ManualAdapt();
        }

        adapter.padding = 1f;
        adapter.OnSettingEdited();
        Assert.Equal(size, adapter.targetCamera!.OrthographicSize, 4);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 28)]
    public void The_overlay_is_drawn_by_the_debug_layer_only_with_the_developer_switch(bool on, int fills)
    {
        var adapter = Make(1920, 1080, a => a.drawOverlayInGame = on);
        Tick();
        var surface = new NoteSurface(1920, 1080);
        World.Draw(surface);

        // Outline and fill of the area, the visible area, then the four corners, four strips each.
        Assert.Equal(fills, surface.Fills.Count(f => f.Color != adapter.targetCamera!.Background));
        if (!on) return;
        // Index 0 is the background, which the count above leaves out. The overlay follows it:
        // outline 1 to 4, fill 5 to 8, visible area 9 to 12, corners 13 to 28.
        Assert.Equal(adapter.gameAreaColor, surface.Fills[1].Color);
        Assert.Equal(adapter.gameAreaColor with { A = 0.2f }, surface.Fills[5].Color);
        Assert.Equal(new Color(0f, 1f, 1f, 1f), surface.Fills[9].Color);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), surface.Fills[^1].Color);
        // 54 pixels per unit: the area spans 1080 pixels centred on the screen.
        Assert.Equal(new RectangleF(420f, 0f, 1080f, 2f), surface.Fills[1].Rect);
    }
}
