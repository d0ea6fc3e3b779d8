/*
 * Takes the graphic's colour at construction as the start, then blends from it on each Write; a
 * destroyed graphic gets no write and yields false.
 */
using Kiv.Engine;
using Kiv.Engine.UI;

namespace Kiv.Tweens;

/// <summary>A UI graphic's colour (an image's, a label's) towards an end colour.</summary>
public sealed class GraphicColorTween : Tween
{
    private readonly Color from;
    private readonly Color to;

    internal GraphicColorTween(TweeningState runner, ScreenGraphic graphic, Color to, float duration)
        : base(runner, graphic, duration)
    {
        from = graphic.Color;
        this.to = to;
    }

    private protected override bool Write(float p)
    {
        var graphic = (ScreenGraphic)Target;
        if (graphic.IsDestroyed) return false;
        // Assigning the end colour itself at p == 1 keeps interpolation rounding out of the final
        // value.
        graphic.Color = p == 1f ? to : Color.Lerp(from, to, p);
        return true;
    }
}
