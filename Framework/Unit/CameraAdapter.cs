using System.Drawing;
using System.Globalization;
using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.UI;
using Color = Kiv.Engine.Color;

/// <summary>
/// Sizes the orthographic camera on its object so that the game area (plus a margin) is seen whole on any screen shape,
/// or covers the screen, again whenever the screen's pixel size changes; it never moves the camera. While the screen has
/// no area (a minimised window) it waits. With <see cref="drawOverlayInGame"/> on, the debug GUI draws the game area, the
/// visible area and the area's corners over the game.
/// </summary>
public sealed partial class CameraAdapter : Component, IDebugGuiDrawer
{
    [GroupHeading("相机适配设置")]
    public OrthoCamera? targetCamera;
    public bool autoAdaptOnStart = true;
    public bool adaptOnScreenChange = true;

    [GroupHeading("游戏区域设置")]
    public RectangleF gameArea = new(-10f, -10f, 20f, 20f);

    [GroupHeading("额外的边距")]
    public float padding;

    [GroupHeading("适配模式")]
    public AdaptMode adaptMode = AdaptMode.FitGameArea;

    [GroupHeading("调试信息")]
    public bool showDebugInfo = true;
    public bool showGameAreaGizmos = true;
    public Color gameAreaColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    private int lastScreenWidth;
    private int lastScreenHeight;

    /// <summary>Developer switch: draw the selection overlay in the running game (there is no scene editor to select in).</summary>
    public bool drawOverlayInGame;

    // Stands for "the game is running": an edited setting re-adapts only once the world has started this component.
    private bool started;

    public void AdaptCamera()
    {
        if (!targetCamera.IsAlive())
        {
            DEBUG.Warning("CameraAdapter: 未找到目标相机");
            return;
        }

        if (ScreenWidth <= 0 || ScreenHeight <= 0) return;
        switch (adaptMode)
        {
            case AdaptMode.FillScreen: AdaptToFillScreen(); break;
            case AdaptMode.FitGameArea: AdaptToFitGameArea(); break;
        }

        if (showDebugInfo) LogDebugInfo();
    }

    public void SetAdaptMode(AdaptMode mode)
    {
        adaptMode = mode;
        AdaptCamera();
    }

    public void SetGameArea(RectangleF area)
    {
        gameArea = area;
        AdaptCamera();
    }

    public RectangleF GetGameArea() => gameArea;

    public void SetPadding(float newPadding)
    {
        padding = newPadding;
        AdaptCamera();
    }

    public void ManualAdapt() => AdaptCamera();

    public Vector2 GetVisibleAreaSize()
    {
        if (!targetCamera.IsAlive()) return Vector2.Zero;
        var size = targetCamera!.OrthographicSize;
        return new Vector2(2f * size * targetCamera.Aspect, 2f * size);
    }

    public RectangleF GetVisibleAreaRect()
    {
        if (!targetCamera.IsAlive()) return RectangleF.Empty;
        var size = GetVisibleAreaSize();
        var eye = targetCamera!.Transform.Position;
        return new RectangleF(eye.X - (size.X / 2f), eye.Y - (size.Y / 2f), size.X, size.Y);
    }

    /// <summary>Edges inclusive, with a slack of 1e-4 of the area's larger side, so an exact fit is not lost to rounding.</summary>
    public bool IsGameAreaFullyVisible()
    {
        var visible = GetVisibleAreaRect();
        var slack = 1e-4f * MathF.Max(MathF.Abs(gameArea.Width), MathF.Abs(gameArea.Height));
        // World rectangles: y is the bottom edge, y + height the top.
        return visible.X <= gameArea.X + slack
            && visible.Y <= gameArea.Y + slack
            && visible.X + visible.Width >= gameArea.X + gameArea.Width - slack
            && visible.Y + visible.Height >= gameArea.Y + gameArea.Height - slack;
    }

    /// <summary>The editor's "setting edited" notification: call it after changing a setting field directly.</summary>
    public void OnSettingEdited()
    {
        if (started && autoAdaptOnStart) AdaptCamera();
    }

    /// <summary>
    /// Fit: the orthographic size that shows the padded area whole on a screen of that shape. Null while the screen has no area.
    /// The same for <see cref="FillSize"/>, which covers the screen with it.
    /// </summary>
    internal static (float Ratio, float Width, float Height, float FromWidth, float FromHeight, float Size)? FitSize(RectangleF area, float padding, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return null;
        var s = (float)screenWidth / (float)screenHeight;
        var w = area.Width + (2f * padding);
        var h = area.Height + (2f * padding);
        var sw = w / (2f * s);
        var sh = h * 0.5f;
        return (s, w, h, sw, sh, sw > sh ? sw : sh);
    }

    internal static float? FillSize(RectangleF area, float padding, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return null;
        var s = (float)screenWidth / (float)screenHeight;
        var a = area.Width / area.Height;
        return s < a ? (area.Height + (2f * padding)) * 0.5f : (area.Width + (2f * padding)) / s * 0.5f;
    }

    protected override void OnCreated()
    {
        DebugGui.Of(SceneObject.World);
        targetCamera = GetComponent<OrthoCamera>();
        UpdateScreenInfo();
    }

    protected override void OnStarted()
    {
        started = true;
        if (autoAdaptOnStart) AdaptCamera();
    }

    protected override void OnFrame()
    {
        if (adaptOnScreenChange && HasScreenChanged())
        {
            AdaptCamera();
            UpdateScreenInfo();
        }
    }

    private int ScreenWidth => SceneObject.World.Screen.Width;

    private int ScreenHeight => SceneObject.World.Screen.Height;

    private void UpdateScreenInfo()
    {
        lastScreenWidth = ScreenWidth;
        lastScreenHeight = ScreenHeight;
    }

    private bool HasScreenChanged() => ScreenWidth != lastScreenWidth || ScreenHeight != lastScreenHeight;

    private void AdaptToFitGameArea()
    {
        if (FitSize(gameArea, padding, ScreenWidth, ScreenHeight) is not { } fit) return;
        targetCamera!.OrthographicSize = fit.Size;
        DEBUG.Log(string.Format(CultureInfo.InvariantCulture, "适配计算: 屏幕比例={0:F2}, 需要宽度={1:F1}, 需要高度={2:F1}, ", fit.Ratio, fit.Width, fit.Height)
            + string.Format(CultureInfo.InvariantCulture, "基于宽度Size={0:F2}, 基于高度Size={1:F2}, 最终Size={2:F2}", fit.FromWidth, fit.FromHeight, fit.Size));
    }

    private void AdaptToFillScreen()
    {
        if (FillSize(gameArea, padding, ScreenWidth, ScreenHeight) is { } size) targetCamera!.OrthographicSize = size;
    }

    private void LogDebugInfo()
    {
        var c = CultureInfo.InvariantCulture;
        var s = (float)ScreenWidth / (float)ScreenHeight;
        var visible = GetVisibleAreaSize();
        var eye = targetCamera!.Transform.Position;
        DEBUG.Log("相机适配信息:\n"
            + string.Format(c, "屏幕分辨率: {0}x{1} (宽高比: {2:F2})\n", ScreenWidth, ScreenHeight, s)
            + string.Format(c, "游戏区域: {0} (宽高比: {1:F2})\n", RectText(gameArea), gameArea.Width / gameArea.Height)
            + string.Format(c, "可视区域: {0} (大小: {1:F1}x{2:F1})\n", RectText(GetVisibleAreaRect()), visible.X, visible.Y)
            + string.Format(c, "相机位置: {0}\n", string.Format(c, "({0:F2}, {1:F2}, {2:F2})", eye.X, eye.Y, eye.Z))
            + string.Format(c, "相机正交大小: {0:F2}\n", targetCamera.OrthographicSize)
            + string.Format(c, "适配模式: {0}\n", adaptMode)
            + string.Format(c, "游戏区域完全可见: {0}", IsGameAreaFullyVisible()));
    }

    private static string RectText(RectangleF r) =>
        string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", r.X, r.Y, r.Width, r.Height);
}
