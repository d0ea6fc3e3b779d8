using Kiv.Engine;
using Kiv.Engine.Text;
using Kiv.Engine.UI;

/// <summary>The demo game's scene, built on the framework's services once the boot flow has handed over.</summary>
internal static class DemoScene
{
    public const string Name = "Demo";
    public const string Title = "Kiv 演示";

    public static void Build(World world)
    {
        var canvas = new SceneObject(world, "DemoCanvas");
        canvas.AddComponent<Canvas>();

        var title = new SceneObject(world, "Title");
        title.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
        title.AddComponent<UIRect>(r =>
        {
            r.MinAnchor = new(0f, 0f);
            r.MaxAnchor = new(1f, 0f);
            r.Pivot = new(0.5f, 0f);
            r.Offset = new(0f, 60f);
            r.Size = new(0f, 80f);
        });
        title.AddComponent<TextLabel>(t =>
        {
            t.Text = Title;
            t.FontSize = 56f;
            t.HorizontalAlign = HorizontalAlign.Center;
            t.VerticalAlign = VerticalAlign.Middle;
            t.Color = new Color(0.96f, 0.93f, 0.80f);
        });
    }
}
