/*
 * Blends a sprite's colour from the value read at construction; Write returns false without
 * touching the sprite once it is destroyed.
 */
using Kiv.Engine;

namespace Kiv.Tweens;

/// <summary>A world sprite's colour towards an end colour.</summary>
public sealed class VisualColorTween : Tween
{
    private readonly Color from;
    private readonly Color to;

    internal VisualColorTween(TweeningState runner, SpriteVisual visual, Color to, float duration)
        : base(runner, visual, duration)
    {
        from = visual.Color;
        this.to = to;
    }

    private protected override bool Write(float p)
    {
        var visual = (SpriteVisual)Target;
        if (visual.IsDestroyed) return false;
        // The end colour is assigned directly at p == 1, so the finished value is exact.
        visual.Color = p == 1f ? to : Color.Lerp(from, to, p);
        return true;
    }
}
