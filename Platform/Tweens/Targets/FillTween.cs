/*
 * Blends an image's fill amount from its value at creation to the end amount, through the base
 * class's calls to Write.
 */
using Kiv.Engine.UI;

namespace Kiv.Tweens;

/// <summary>A filled image's fill amount towards an end amount.</summary>
public sealed class FillTween : Tween
{
    private readonly UIImage image;
    private readonly float from;
    private readonly float to;

    internal FillTween(TweeningState runner, UIImage image, float to, float duration)
        : base(runner, image, duration)
    {
        this.image = image;
        from = image.FillAmount;
        this.to = to;
    }

    private protected override bool Write(float p)
    {
        if (image.IsDestroyed) return false;
        // Assigning the end directly at 1 avoids rounding; OutElastic passes p above 1, so 0 to
        // 0.5 at 1.2 writes 0.6.
        image.FillAmount = p == 1f ? to : from + ((to - from) * p);
        return true;
    }
}
