/*
 * Scales from the local scale held at construction, computing each Write from that fixed start, so
 * steps do not accumulate error.
 */
using System.Numerics;
using Kiv.Engine;

namespace Kiv.Tweens;

/// <summary>A transform's local scale towards an absolute end scale.</summary>
public sealed class ScaleTween : Tween
{
    private readonly Vector3 from;
    private readonly Vector3 to;

    internal ScaleTween(TweeningState runner, Transform transform, Vector3 to, float duration)
        : base(runner, transform, duration)
    {
        from = transform.LocalScale;
        this.to = to;
    }

    private protected override bool Write(float p)
    {
        var transform = (Transform)Target;
        // The destroyed state is read from the transform's scene object, and false is returned
        // before the scale is touched.
        if (transform.SceneObject.IsDestroyed) return false;
        transform.LocalScale = p == 1f ? to : Vector3.Lerp(from, to, p);
        return true;
    }
}
