/*
 * Builds two eight-beat loops by adding voices from Voices to a LoopTrack, which mixes them into
 * one buffer. Start positions and chord spacing are in beats, while the durations given to Add are
 * in seconds, hence the calls to track.Beats. Voices may run past beat 8, because LoopTrack wraps
 * them to the start. Gains are only relative until Mixdown scales the whole track.
 */
namespace Kiv.DemoContent.Audio;

/// <summary>The two music loops, written out as scores: (beat, length in beats, MIDI note).</summary>
public static class Tunes
{
    public const int SampleRate = 44100;

    /// <summary>"MusicA": bright and bouncy, C major at 120 BPM, C–Am–F–G over two bars (4 s), plucked lead, bass, hats.</summary>
    public static LoopTrack MusicA()
    {
        var track = new LoopTrack(SampleRate, 120, 8);
        (double Beat, double Length, int Note)[] melody =
        [
            (0, 0.5, 76), (0.5, 0.5, 79), (1, 0.75, 84), (1.75, 0.25, 83),
            (2, 1, 81), (3, 0.5, 79), (3.5, 0.5, 76),
            (4, 0.5, 77), (4.5, 0.5, 81), (5, 0.5, 84), (5.5, 0.5, 81),
            (6, 1, 79), (7, 0.5, 77), (7.5, 0.5, 74),
        ];
        // 1.2 s is 2.4 beats here, so the note at 7.5 rings on to beat 1.9 of the next pass.
        foreach (var (beat, _, note) in melody) track.Add(beat, Voices.Pluck(note), 1.2, 0.5, -0.15);

        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        for (var c = 0; c < chords.Length; c++)
        {
            // Two octaves below the chord's first note: 60 becomes 36. Adding 7 or 12 below gives
            // the fifth and the octave.
            var root = chords[c][0] - 24;
            double beat = c * 2;
            // The extra 0.1 s outlasts the bass's 0.06 s release, so the note is not cut short.
            track.Add(beat, Voices.Bass(root, track.Beats(0.9)), track.Beats(1) + 0.1, 0.55);
            track.Add(beat + 1, Voices.Bass(root + 7, track.Beats(0.4)), track.Beats(0.5) + 0.1, 0.45);
            track.Add(beat + 1.5, Voices.Bass(root + 12, track.Beats(0.4)), track.Beats(0.5) + 0.1, 0.45);
            for (var n = 0; n < 3; n++)
            {
                var held = track.Beats(1.7);
                // Two copies detuned by 0.4% in opposite directions and panned apart make the
                // chord sound wide. The 0.45 s covers the pad's 0.4 s release.
                track.Add(beat, Voices.Pad(chords[c][n], held, 0.004), held + 0.45, 0.06, -0.6);
                track.Add(beat, Voices.Pad(chords[c][n], held, -0.004), held + 0.45, 0.06, 0.6);
            }
        }

        for (var beat = 0; beat < 8; beat++)
        {
            track.Add(beat, Voices.Kick, 0.32, beat % 2 == 0 ? 0.55 : 0.35);
            // A seed per beat varies the hats yet keeps them the same on every run.
            track.Add(beat + 0.5, Voices.Hat(SampleRate, (uint)(beat + 7)), 0.08, 0.22, 0.35);
        }

        return track;
    }

    /// <summary>"MusicB": calm and dreamy, A minor at 90 BPM, Am–F–C–G over eight beats (5.33 s), bell lead with echoes, arpeggio, pad.</summary>
    public static LoopTrack MusicB()
    {
        var track = new LoopTrack(SampleRate, 90, 8);
        (double Beat, int Note)[] melody =
        [
            (0, 76), (1, 72), (1.5, 74),
            (2, 72), (3.5, 69),
            (4, 67), (4.5, 72), (5, 76),
            (6, 74), (7.5, 71),
        ];
        foreach (var (beat, note) in melody)
        {
            track.Add(beat, Voices.Bell(note), 2.5, 0.45);
            // Echoes follow 0.5 s and 1 s after the note, quieter each time, first left and then
            // right.
            track.Add(beat + 0.75, Voices.Bell(note), 2.5, 0.16, -0.7);
            track.Add(beat + 1.5, Voices.Bell(note), 2.5, 0.07, 0.7);
        }

        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        for (var c = 0; c < chords.Length; c++)
        {
            double beat = c * 2;
            var held = track.Beats(1.8);
            track.Add(beat, Voices.Bass(chords[c][0] - 12, held), held + 0.1, 0.4);
            for (var n = 0; n < 3; n++)
            {
                track.Add(beat, Voices.Pad(chords[c][n], held, 0.003), held + 0.45, 0.07, -0.7);
                track.Add(beat, Voices.Pad(chords[c][n], held, -0.003), held + 0.45, 0.07, 0.7);
            }

            // Up and back down an octave above the chord, so 57, 60, 64 plays as 69, 72, 76, 72,
            // filling its two beats in half-beat steps.
            int[] arpeggio = [chords[c][0] + 12, chords[c][1] + 12, chords[c][2] + 12, chords[c][1] + 12];
            for (var i = 0; i < 4; i++) track.Add(beat + i * 0.5, Voices.Pluck(arpeggio[i], 0.6), 1.0, 0.14, 0.45);
        }

        return track;
    }
}
