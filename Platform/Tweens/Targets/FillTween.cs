/*
 * Reads the image's fill amount once, at construction, and each Write sets the fill for progress
 * p, returning false once the image is destroyed.
 */
using Kiv.Engine.UI;

namespace Kiv.Tweens;

/// <summary>A filled image's fill amount towards an end amount.</summary>
public sealed class FillTween : Tween
{
    private readonly float from;
    private readonly float to;

    internal FillTween(TweeningState runner, UIImage image, float to, float duration)
        : base(runner, image, duration)
    {
        from = image.FillAmount;
        this.to = to;
    }

    private protected override bool Write(float p)
    {
        var image = (UIImage)Target;
        if (image.IsDestroyed) return false;
        // The exact end value at p == 1 avoids rounding; from 0.2 to 0.8, p 0.5 gives 0.5.
        image.FillAmount = p == 1f ? to : from + ((to - from) * p);
        return true;
    }
}
