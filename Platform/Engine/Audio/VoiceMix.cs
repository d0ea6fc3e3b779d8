using System.Collections.Concurrent;

namespace Kiv.Engine;

/// <summary>
/// One output's playback: the read position and last gain of every voice it sounds, advanced by each block it renders from a
/// <see cref="MixSnapshot"/>. A voice first seen starts at its clip's beginning; a voice that leaves the snapshot stops; a voice
/// that reaches its end is reported through <see cref="TryTakeEnded"/> and stays silent even while older snapshots still list it.
/// </summary>
public sealed class VoiceMix
{
    private readonly ConcurrentQueue<long> ended = new();
    private Playback[] playing = new Playback[16];
    private int count;
    private long newest;

    /// <summary>Renders the next frames (half the span's length) of the snapshot's voices.</summary>
    public void Render(MixSnapshot snapshot, Span<float> stereoInterleaved)
    {
        if ((stereoInterleaved.Length & 1) != 0) throw new ArgumentException("a stereo buffer holds an even number of samples", nameof(stereoInterleaved));
        stereoInterleaved.Clear();
        var frames = stereoInterleaved.Length / 2;
        if (frames == 0) return;

        // Both lists run in id order: walk them side by side.
        var kept = 0;
        var p = 0;
        for (var c = 0; c < snapshot.Count; c++)
        {
            ref readonly var cue = ref snapshot.Cues[c];
            while (p < count && playing[p].Id < cue.Id) p++;
            Playback state;
            if (p < count && playing[p].Id == cue.Id) state = playing[p++];
            else if (cue.Id > newest) state = new Playback { Id = cue.Id, Gain = cue.Gain };
            else continue;

            newest = Math.Max(newest, cue.Id);
            var target = snapshot.Heard ? cue.Gain : 0f;
            if (VoiceMixer.Mix(cue.Clip, ref state.Position, cue.Loop, snapshot.Heard ? state.Gain : 0f, target, stereoInterleaved, frames))
            {
                state.Gain = target;
                Keep(ref kept, state);
            }
            else
            {
                ended.Enqueue(cue.Id);
            }
        }

        count = kept;
    }

    /// <summary>The id of a voice that reached its clip's end, oldest first.</summary>
    public bool TryTakeEnded(out long id) => ended.TryDequeue(out id);

    // Writing at or behind the read index keeps the list in id order without a second array.
    private void Keep(ref int kept, in Playback state)
    {
        if (kept == playing.Length) Array.Resize(ref playing, kept * 2);
        playing[kept++] = state;
    }

    private struct Playback
    {
        public long Id;

        /// <summary>In clip frames; fractional when the clip's rate differs from the mix rate.</summary>
        public double Position;

        /// <summary>The gain the last block ended on, where the next one's ramp starts.</summary>
        public float Gain;
    }
}
