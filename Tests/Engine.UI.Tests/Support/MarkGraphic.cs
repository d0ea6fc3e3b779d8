using System.Drawing;

namespace Kiv.Engine.UI.Tests;

/// <summary>Draws nothing; notes its object's name and the screen rectangle it was given.</summary>
internal sealed class MarkGraphic : ScreenGraphic
{
    public RectangleF? LastRect { get; private set; }

    protected override void Draw(IDrawSurface surface, in UIFrame frame)
    {
        LastRect = frame.ScreenRect;
        ((FakeSurface)surface).Marks.Add(SceneObject.Name);
    }
}
