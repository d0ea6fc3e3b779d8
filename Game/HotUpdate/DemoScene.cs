using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.Text;
using Kiv.Engine.UI;

/// <summary>
/// The demo game's scene: a showcase of the framework's controls, laid out at 1280×720 and scaled so that all of it
/// stays on screen; on a window of another shape the columns keep to the edges and the spare room opens around the board.
/// Left, the frame animation with its help panel; middle, sprite buttons in the world under the adapted camera;
/// right, the canvas buttons, the toggle and the music and camera switches.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";
    public const string Title = "Kiv 演示";

    public static void Build(World world)
    {
        var art = DemoArt.Load();
        var canvas = new SceneObject(world, "DemoCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>(c =>
        {
            c.ReferenceResolution = DemoUi.Reference;
            c.FitWhole = true;
        });
        canvas.AddComponent<HelpTextScale>();

        var title = DemoUi.Rect(canvas, "Title", new Vector2(0.5f, 0f), -260f, 8f, 520f, 60f);
        DemoUi.Text(title, Title, 44f, new Color(0.96f, 0.93f, 0.80f), HorizontalAlign.Center);

        var adapter = WorldButtons.Build(world, canvas);
        AnimationCorner.Build(canvas, art);
        CanvasControls.Build(canvas, art, adapter);
    }
}
