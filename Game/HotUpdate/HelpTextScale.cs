using Kiv.Engine;
using Kiv.Engine.UI;

/// <summary>
/// Keeps the debug GUI's text (the frame animator controller's help, drawn in screen pixels) at the canvas's scale, so it
/// stays the size of the panel drawn under it on any window.
/// </summary>
internal sealed class HelpTextScale : Component
{
    private DebugGui? gui;
    private CanvasScaler? scaler;
    private float baseSize;

    protected override void OnCreated()
    {
        gui = DebugGui.Of(SceneObject.World);
        baseSize = gui.FontSize;
    }

    protected override void OnStarted() => scaler = GetComponent<CanvasScaler>();

    protected override void OnFrame()
    {
        if (scaler is null) return;
        var screen = SceneObject.World.Screen;
        gui!.FontSize = baseSize * scaler.ScaleFactor(screen.Width, screen.Height);
    }
}
