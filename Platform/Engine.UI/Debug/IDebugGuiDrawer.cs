namespace Kiv.Engine.UI;

/// <summary>A component that draws debugging output on top of everything, once per frame, while it is active and enabled.</summary>
public interface IDebugGuiDrawer
{
    void OnDebugGui(DebugGui gui);
}
