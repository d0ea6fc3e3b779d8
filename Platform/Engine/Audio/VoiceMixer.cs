/*
 * Adds a single voice to a stereo block, called by AudioState.Render once per live voice after it
 * has cleared the block. Mix picks one of three paths: moving the position only, summing whole
 * runs at 48 kHz, or interpolating frame by frame. All of them need a clip with at least one
 * frame, which AudioState.Start ensures, and a position below the clip's length, which they keep
 * whenever they return true. On false the caller drops the voice.
 */
namespace Kiv.Engine;

/// <summary>Adds one voice into a stereo block and moves it on; clips at another rate are read with linear interpolation.</summary>
internal static class VoiceMixer
{
    /// <summary>False when the voice reached its clip's end (and does not loop).</summary>
    public static bool Mix(ref Voice v, bool loop, float gain, Span<float> output, int frames, bool heard)
    {
        var clip = v.Clip;
        // Silent voices still move on, so they are at the right place when heard again: 480 output
        // frames of a 44100 Hz clip advance it by 441.
        if (!heard || gain == 0f) return Advance(ref v, loop, (double)clip.SampleRate / AudioState.SampleRate * frames);
        return clip.SampleRate == AudioState.SampleRate
            ? MixSameRate(ref v, loop, gain, output, frames)
            : MixResampled(ref v, loop, gain, output, frames);
    }

    private static bool Advance(ref Voice v, bool loop, double clipFrames)
    {
        var length = v.Clip.FrameCount;
        v.Position += clipFrames;
        if (v.Position < length) return true;
        if (!loop) return false;
        // The remainder copes with a block that spans several passes of a short clip: 1431 in a
        // clip of 1000 frames becomes 431.
        v.Position %= length;
        return true;
    }

    private static bool MixSameRate(ref Voice v, bool loop, float gain, Span<float> output, int frames)
    {
        var clip = v.Clip;
        var data = clip.Data;
        var channels = clip.Channels;
        var length = clip.FrameCount;
        // The cast loses nothing, since at equal rates the position only moves by whole frames.
        var position = (int)v.Position;
        var done = 0;
        while (done < frames)
        {
            // The run ends at the block's or the clip's end, whichever comes first. For 480 frames
            // from position 900 of a looping 1000-frame clip, the runs are 100 and 380.
            var n = Math.Min(frames - done, length - position);
            var target = output.Slice(done * 2, n * 2);
            if (channels == 2) AddStereo(data.AsSpan(position * 2, n * 2), target, gain);
            else AddMono(data.AsSpan(position, n), target, gain);
            position += n;
            done += n;
            if (position < length) continue;
            if (!loop) return false;
            position = 0;
        }

        v.Position = position;
        return true;
    }

    private static bool MixResampled(ref Voice v, bool loop, float gain, Span<float> output, int frames)
    {
        var clip = v.Clip;
        var data = clip.Data;
        var stereo = clip.Channels == 2;
        var length = clip.FrameCount;
        var step = (double)clip.SampleRate / AudioState.SampleRate;
        var position = v.Position;
        for (var o = 0; o < frames; o++)
        {
            // Position 2.5 reads halfway between frames 2 and 3.
            var i = (int)position;
            var t = (float)(position - i);
            // Past the last frame a loop leans into the first; a clip that ends holds its last value.
            var j = i + 1 < length ? i + 1 : loop ? 0 : i;
            if (stereo)
            {
                output[2 * o] += Lerp(data[2 * i], data[2 * j], t) * gain;
                output[(2 * o) + 1] += Lerp(data[(2 * i) + 1], data[(2 * j) + 1], t) * gain;
            }
            else
            {
                var s = Lerp(data[i], data[j], t) * gain;
                output[2 * o] += s;
                output[(2 * o) + 1] += s;
            }

            position += step;
            if (position < length) continue;
            if (!loop) return false;
            // Keeps the fraction past the end, so the loop's timing does not drift.
            position %= length;
        }

        v.Position = position;
        return true;
    }

    private static void AddStereo(ReadOnlySpan<float> source, Span<float> target, float gain)
    {
        target = target[..source.Length];
        for (var i = 0; i < source.Length; i++) target[i] += source[i] * gain;
    }

    private static void AddMono(ReadOnlySpan<float> source, Span<float> target, float gain)
    {
        target = target[..(source.Length * 2)];
        for (var i = 0; i < source.Length; i++)
        {
            var s = source[i] * gain;
            target[2 * i] += s;
            target[(2 * i) + 1] += s;
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
