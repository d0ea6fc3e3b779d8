using Kiv.Engine;

namespace Kiv.Tweens;

/// <summary>Static view of the current world's tweens.</summary>
public static class Tweening
{
    internal static TweeningState Current => TweeningState.Of(World.Current);

    /// <summary>Kills every running tween whose target is <paramref name="target"/>, leaving values where they stand or completing them.</summary>
    public static int Kill(object target, bool complete = false) => Current.Kill(target, complete);

    public static int RunningCount => Current.RunningCount;
}
