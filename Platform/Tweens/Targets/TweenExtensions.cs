using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.UI;

namespace Kiv.Tweens;

/// <summary>Starting tweens on the things they change; each starts from the value at this call.</summary>
public static class TweenExtensions
{
    public static Tween ScaleTo(this Transform transform, float uniform, float duration) =>
        transform.ScaleTo(new Vector3(uniform, uniform, uniform), duration);

    public static Tween ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        new ScaleTween(Runner(transform.SceneObject.World), transform, scale, duration);

    /// <summary>Tweens the graphic's own colour; kill them with the graphic as target.</summary>
    public static Tween ColorTo(this ScreenGraphic graphic, Color color, float duration) =>
        new GraphicColorTween(Runner(graphic.SceneObject.World), graphic, color, duration);

    public static Tween ColorTo(this SpriteVisual visual, Color color, float duration) =>
        new VisualColorTween(Runner(visual.SceneObject.World), visual, color, duration);

    public static Tween FillTo(this UIImage image, float amount, float duration) =>
        new FillTween(Runner(image.SceneObject.World), image, amount, duration);

    private static TweeningState Runner(World world) => TweeningState.Of(world);
}
