using System.Numerics;
using Kiv.Content;
using Kiv.Engine;
using Kiv.Engine.Text;
using Kiv.Engine.UI;

namespace Kiv.App;

/// <summary>
/// The first scene: "GameManager" with the start-up component in the chosen play mode, and the loading screen the boot flow writes to,
/// laid out at 1280x720 and scaled to the window: the background image, the slider along the bottom with the percentage
/// beside it and the tips above it, the version in the top-right corner, and a retry button for failures.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    /// <summary>Where the retry button's centre lies in the 1280x720 layout (y down).</summary>
    public static readonly Vector2 RetryButtonCentre = new(640f, 500f);

    /// <summary>The slider's bar in the 1280x720 layout: left, top, width, height. It keeps its side margins at other aspects.</summary>
    public static readonly System.Drawing.RectangleF SliderBar = new(SideMargin, 644f, 1280f - (2f * SideMargin), 24f);

    private const float SideMargin = 140f;

    private static readonly Color TextColor = new(0.93f, 0.94f, 0.96f);

    /// <summary>Builds the scene; <paramref name="hostServer"/> is the content server's base address, used in host mode only.</summary>
    public static void Build(World world, PackagePlayMode playMode, string hostServer)
    {
        var canvas = new SceneObject(world, "LoadingCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>(c => c.MatchWidthOrHeight = 0.5f);
        var background = LoadingArt.Load(world, "LoadingBackground.png");
        Child(canvas, "Background", r => r.Stretch()).AddComponent<UIImage>(i =>
        {
            i.Sprite = background;
            i.Color = background is null ? new Color(0.10f, 0.09f, 0.20f) : Color.White;
        });

        Text(canvas, "Tips", 28f, HorizontalAlign.Center, TextColor, r => AlongBottom(r, SliderBar.Top - 52f, 44f));
        Slider(canvas);
        Text(canvas, "Percent", 24f, HorizontalAlign.Left, TextColor, r =>
        {
            // In the right margin, beside the bar's end.
            r.MinAnchor = r.MaxAnchor = new Vector2(1f, 1f);
            r.Pivot = Vector2.Zero;
            r.Offset = new Vector2(16f - SideMargin, SliderBar.Top - 8f - 720f);
            r.Size = new Vector2(SideMargin - 32f, SliderBar.Height + 16f);
        });
        Text(canvas, "VersionText", 20f, HorizontalAlign.Right, new Color(0.72f, 0.75f, 0.86f), r =>
        {
            r.MinAnchor = r.MaxAnchor = new Vector2(1f, 0f);
            r.Pivot = new Vector2(1f, 0f);
            r.Offset = new Vector2(-24f, 18f);
            r.Size = new Vector2(420f, 30f);
        });
        RetryButton(canvas);

        // Last, so the window finds every element above when it is created.
        var window = new SceneObject(world, "LoadingWindow");
        window.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
        window.AddComponent<LoadingWindow>();
        window.AddComponent<LoadingRetry>();

        var gameManager = new SceneObject(world, "GameManager");
        gameManager.AddComponent<GameStart>(g =>
        {
            g.PlayMode = playMode;
            g.HostServer = hostServer;
        });
    }

    private static SceneObject Child(SceneObject parent, string name, Action<UIRect> place)
    {
        var obj = new SceneObject(parent.World, name);
        obj.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        obj.AddComponent<UIRect>(place);
        return obj;
    }

    private static void Text(SceneObject parent, string name, float size, HorizontalAlign align, Color color, Action<UIRect> place) =>
        Child(parent, name, place).AddComponent<TextLabel>(t =>
        {
            t.FontSize = size;
            t.HorizontalAlign = align;
            t.VerticalAlign = VerticalAlign.Middle;
            t.Color = color;
            t.Wrap = false;
        });

    /// <summary>The fill is a whole-bar image cut by the value, so its rounded end stays round at any value.</summary>
    private static void Slider(SceneObject parent)
    {
        var back = LoadingArt.Load(parent.World, "SliderBack.png");
        var fill = LoadingArt.Load(parent.World, "SliderFill.png");
        var slider = Child(parent, "LoadingSlider", r => AlongBottom(r, SliderBar.Top, SliderBar.Height));
        slider.AddComponent<UIImage>(i =>
        {
            i.Sprite = back;
            i.Color = back is null ? new Color(0.22f, 0.22f, 0.32f) : Color.White;
        });
        var fillImage = Child(slider, "Fill", r => r.Stretch()).AddComponent<UIImage>(i =>
        {
            i.Sprite = fill;
            i.Color = new Color(0.45f, 0.78f, 0.98f);
            i.Type = UIImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
        });
        var value = slider.AddComponent<UISlider>();
        slider.AddComponent<SliderFillImage>(f =>
        {
            f.slider = value;
            f.image = fillImage;
        });
    }

    private static void RetryButton(SceneObject parent)
    {
        var sprite = LoadingArt.Load(parent.World, "Button.png");
        var button = Child(parent, "RetryButton", r =>
        {
            r.MinAnchor = r.MaxAnchor = new Vector2(0.5f, 1f);
            r.Offset = new Vector2(RetryButtonCentre.X - 640f, RetryButtonCentre.Y - 720f);
            r.Size = new Vector2(240f, 72f);
        });
        button.AddComponent<UIImage>(i =>
        {
            i.Sprite = sprite;
            i.Color = new Color(0.36f, 0.56f, 0.96f);
        });
        button.AddComponent<UIButton>();
        Text(button, "RetryLabel", 30f, HorizontalAlign.Center, Color.White, r => r.Stretch());
        button.FindChild("RetryLabel")!.GetComponent<TextLabel>()!.Text = "重试";
    }

    /// <summary>A band across the layout between the side margins, at a height measured from the bottom of the 1280x720 layout.</summary>
    private static void AlongBottom(UIRect r, float top, float height)
    {
        r.MinAnchor = new Vector2(0f, 1f);
        r.MaxAnchor = new Vector2(1f, 1f);
        r.Pivot = new Vector2(0.5f, 0f);
        r.Offset = new Vector2(0f, top - 720f);
        r.Size = new Vector2(-2f * SideMargin, height);
    }
}
