namespace Kiv.Tweens;

/// <summary>Shapes of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    OutQuad,
    OutCubic,
    OutElastic,
}
