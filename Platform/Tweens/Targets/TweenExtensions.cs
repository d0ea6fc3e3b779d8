using System.Numerics;
using Kiv.Engine;

namespace Kiv.Tweens;

/// <summary>Starting tweens on the things they change; each starts from the value at this call.</summary>
public static class TweenExtensions
{
    public static Tween ScaleTo(this Transform transform, float uniform, float duration) =>
        transform.ScaleTo(new Vector3(uniform, uniform, uniform), duration);

    public static Tween ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        new ScaleTween(Runner(transform.SceneObject.World), transform, scale, duration);

    private static TweeningState Runner(World world) => TweeningState.Of(world);
}
