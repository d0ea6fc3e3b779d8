using System.Numerics;
using Kiv.Content;
using Kiv.Engine;
using Kiv.Engine.Text;
using Kiv.Engine.UI;

namespace Kiv.App;

/// <summary>
/// The first scene: "GameManager" with the start-up component in host mode, and the loading screen the boot flow writes to
/// (tips above a slider along the bottom, the percentage beside it, the version in a corner, a retry button for failures).
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Build(World world, string hostServer)
    {
        var canvas = new SceneObject(world, "LoadingCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>(c => c.MatchWidthOrHeight = 0.5f);
        Child(canvas, "Background", r => r.Stretch()).AddComponent<UIImage>(i => i.Color = new Color(0.10f, 0.09f, 0.20f));

        Text(canvas, "Tips", 30f, HorizontalAlign.Center, r => Bottom(r, width: 0.8f, offset: -96f, height: 48f));
        Slider(canvas);
        Text(canvas, "Percent", 26f, HorizontalAlign.Left, r =>
        {
            r.MinAnchor = r.MaxAnchor = new Vector2(0.9f, 1f);
            r.Pivot = new Vector2(0f, 0.5f);
            r.Offset = new Vector2(20f, -56f);
            r.Size = new Vector2(110f, 40f);
        });
        Text(canvas, "VersionText", 22f, HorizontalAlign.Right, r =>
        {
            r.MinAnchor = r.MaxAnchor = new Vector2(1f, 0f);
            r.Pivot = new Vector2(1f, 0f);
            r.Offset = new Vector2(-24f, 16f);
            r.Size = new Vector2(420f, 32f);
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
            // A shipped app cannot simulate from raw content: it reads the delivery endpoint.
            g.PlayMode = PackagePlayMode.Host;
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

    private static void Text(SceneObject parent, string name, float size, HorizontalAlign align, Action<UIRect> place) =>
        Child(parent, name, place).AddComponent<TextLabel>(t =>
        {
            t.FontSize = size;
            t.HorizontalAlign = align;
            t.VerticalAlign = VerticalAlign.Middle;
            t.Color = new Color(0.93f, 0.94f, 0.96f);
        });

    private static void Slider(SceneObject parent)
    {
        var slider = Child(parent, "LoadingSlider", r => Bottom(r, width: 0.8f, offset: -56f, height: 18f));
        slider.AddComponent<UIImage>(i => i.Color = new Color(0.22f, 0.22f, 0.32f));
        var fill = Child(slider, "Fill", r => r.Stretch());
        fill.AddComponent<UIImage>(i => i.Color = new Color(0.45f, 0.78f, 0.98f));
        slider.AddComponent<UISlider>(s => s.FillRect = fill.GetComponent<UIRect>());
    }

    private static void RetryButton(SceneObject parent)
    {
        var button = Child(parent, "RetryButton", r =>
        {
            r.MinAnchor = r.MaxAnchor = new Vector2(0.5f, 1f);
            r.Offset = new Vector2(0f, -170f);
            r.Size = new Vector2(200f, 60f);
        });
        button.AddComponent<UIImage>(i => i.Color = new Color(0.30f, 0.45f, 0.85f));
        button.AddComponent<UIButton>();
        Text(button, "RetryLabel", 28f, HorizontalAlign.Center, r => r.Stretch());
        button.FindChild("RetryLabel")!.GetComponent<TextLabel>()!.Text = "重试";
    }

    /// <summary>A bar along the bottom, centred, spanning the given share of the width.</summary>
    private static void Bottom(UIRect r, float width, float offset, float height)
    {
        r.MinAnchor = new Vector2((1f - width) / 2f, 1f);
        r.MaxAnchor = new Vector2((1f + width) / 2f, 1f);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.Offset = new Vector2(0f, offset);
        r.Size = new Vector2(0f, height);
    }
}
