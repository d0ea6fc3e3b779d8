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

    private void Advance()
    {
        var clock = world.Clock;
        var frame = clock.FrameCount;
        float scaled = clock.DeltaTime, unscaled = clock.UnscaledDeltaTime;
        // Callbacks only append (kills just mark), so a span taken now still holds this pass's tweens even if the list grows.
        var pass = CollectionsMarshal.AsSpan(tweens);
        var ended = false;
        foreach (var t in pass)
        {
            if (t.IsRunning && t.FirstFrame <= frame) t.Step(t.IgnoresTimeScale ? unscaled : scaled);
            ended |= !t.IsRunning;
        }

        if (ended) tweens.RemoveAll(static t => !t.IsRunning);
    }
}
