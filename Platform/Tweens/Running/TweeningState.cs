using System.Runtime.InteropServices;
using Kiv.Engine;

namespace Kiv.Tweens;

/// <summary>
/// One world's running tweens, advanced in the tweens stage in creation order. Tweens made during the pass
/// (by a completion callback, say) are appended and first advance next frame; ended ones are dropped after the pass.
/// </summary>
public sealed class TweeningState
{
    private readonly World world;
    private readonly List<Tween> tweens = new();
    private bool anyEnded;

    private TweeningState(World world)
    {
        this.world = world;
        world.AddStage(FrameStage.Tweens, Advance);
    }

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var t in tweens) if (t.IsRunning) n++;
            return n;
        }
    }

    internal int FrameCount => world.Clock.FrameCount;

    /// <summary>The world's tween runner, installed on first use.</summary>
    public static TweeningState Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddExtension(static w => new TweeningState(w));
    }

    /// <summary>Kills every running tween of that target; returns how many.</summary>
    public int Kill(object target, bool complete)
    {
        var killed = 0;
        // Index loop: a completion callback may start new tweens on the same target.
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsRunning || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }

        return killed;
    }

    internal void Add(Tween tween) => tweens.Add(tween);

    /// <summary>A tween stopped: the list drops ended tweens after the next pass.</summary>
    internal void NoteEnded() => anyEnded = true;

    private void Advance()
    {
        var clock = world.Clock;
        // Callbacks only append (kills just mark), so a span taken now still holds this pass's tweens even if the list grows.
        StepAll(CollectionsMarshal.AsSpan(tweens), clock.FrameCount, clock.DeltaTime, clock.UnscaledDeltaTime);
        if (!anyEnded) return;
        anyEnded = false;
        tweens.RemoveAll(static t => !t.IsRunning);
    }

    // Static, and keeping no tally of its own, so that all it carries across a step fits in registers.
    private static void StepAll(ReadOnlySpan<Tween> pass, int frame, float scaled, float unscaled)
    {
        foreach (var t in pass)
        {
            if (t.IsRunning && t.FirstFrame <= frame) t.Step(t.IgnoresTimeScale ? unscaled : scaled);
        }
    }
}
