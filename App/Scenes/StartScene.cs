using Kiv.Engine;
using Kiv.Engine.Text;
using Kiv.Engine.UI;

namespace Kiv.App;

/// <summary>The first scene: for now one line of text in the middle of the screen.</summary>
public static class StartScene
{
    public const string Name = "Start";
    public const string Message = "正在初始化游戏......";

    public static void Build(World world)
    {
        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<Canvas>();

        var text = new SceneObject(world, "StartText");
        text.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
        text.AddComponent<UIRect>(r => r.Stretch());
        text.AddComponent<TextLabel>(t =>
        {
            t.Text = Message;
            t.FontSize = 40f;
            t.HorizontalAlign = HorizontalAlign.Center;
            t.VerticalAlign = VerticalAlign.Middle;
            t.Color = new Color(0.93f, 0.94f, 0.96f);
        });
    }
}
