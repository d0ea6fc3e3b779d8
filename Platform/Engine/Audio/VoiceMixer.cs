using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Kiv.Engine;

/// <summary>
/// Adds one voice into a stereo block and moves it on; clips at another rate are read with linear interpolation. The gain runs
/// in a straight line from <c>from</c> to <c>to</c> across the block, reaching <c>to</c> on its last frame, so a fade ramps
/// instead of stepping. Every path computes frame k's gain as from + step·k, so wide and narrow vectors give the same bytes.
/// </summary>
internal static class VoiceMixer
{
    /// <summary>False when the voice reached its clip's end (and does not loop).</summary>
    public static bool Mix(SoundClip clip, ref double position, bool loop, float from, float to, Span<float> output, int frames)
    {
        if (from == 0f && to == 0f) return Advance(clip, ref position, loop, (double)clip.SampleRate / AudioState.SampleRate * frames);
        var step = from == to ? 0f : (to - from) / frames;
        return clip.SampleRate == AudioState.SampleRate
            ? MixSameRate(clip, ref position, loop, from, step, output, frames)
            : MixResampled(clip, ref position, loop, from, step, output, frames);
    }

    private static bool Advance(SoundClip clip, ref double position, bool loop, double clipFrames)
    {
        var length = clip.FrameCount;
        position += clipFrames;
        if (position < length) return true;
        if (!loop) return false;
        position %= length;
        return true;
    }

    private static bool MixSameRate(SoundClip clip, ref double at, bool loop, float from, float step, Span<float> output, int frames)
    {
        var data = clip.Data;
        var channels = clip.Channels;
        var length = clip.FrameCount;
        var position = (int)at;
        var done = 0;
        while (done < frames)
        {
            // Whole runs up to the clip's end, so the wrap is tested once per run instead of once per frame.
            var n = Math.Min(frames - done, length - position);
            var target = output.Slice(done * 2, n * 2);
            if (channels == 2) AddStereo(data.AsSpan(position * 2, n * 2), target, from, step, done);
            else AddMono(data.AsSpan(position, n), target, from, step, done);
            position += n;
            done += n;
            if (position < length) continue;
            if (!loop) return false;
            position = 0;
        }

        at = position;
        return true;
    }

    private static bool MixResampled(SoundClip clip, ref double at, bool loop, float from, float step, Span<float> output, int frames)
    {
        var data = clip.Data;
        var stereo = clip.Channels == 2;
        var length = clip.FrameCount;
        var rate = (double)clip.SampleRate / AudioState.SampleRate;
        var position = at;
        for (var o = 0; o < frames; o++)
        {
            var i = (int)position;
            var t = (float)(position - i);
            // Past the last frame a loop leans into the first; a clip that ends holds its last value.
            var j = i + 1 < length ? i + 1 : loop ? 0 : i;
            var gain = from + (step * (o + 1));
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

            position += rate;
            if (position < length) continue;
            if (!loop) return false;
            position %= length;
        }

        at = position;
        return true;
    }

    /// <summary>Interleaved stereo source into interleaved stereo; <paramref name="frame0"/> is the run's first frame in the block.</summary>
    private static void AddStereo(ReadOnlySpan<float> source, Span<float> target, float from, float step, int frame0)
    {
        var n = source.Length;
        target = target[..n];
        ref var s = ref MemoryMarshal.GetReference(source);
        ref var t = ref MemoryMarshal.GetReference(target);
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var g = Vector256.Create(from);
            var pairs = Vector256.Create(1f, 1f, 2f, 2f, 3f, 3f, 4f, 4f);
            if (step == 0f)
            {
                for (; i <= n - 8; i += 8) (Vector256.LoadUnsafe(ref t, (nuint)i) + (Vector256.LoadUnsafe(ref s, (nuint)i) * g)).StoreUnsafe(ref t, (nuint)i);
            }

            for (; i <= n - 8; i += 8)
            {
                g = Vector256.Create(from) + (Vector256.Create(step) * (pairs + Vector256.Create((float)(frame0 + (i / 2)))));
                (Vector256.LoadUnsafe(ref t, (nuint)i) + (Vector256.LoadUnsafe(ref s, (nuint)i) * g)).StoreUnsafe(ref t, (nuint)i);
            }
        }
        else if (Vector128.IsHardwareAccelerated)
        {
            var g = Vector128.Create(from);
            var pairs = Vector128.Create(1f, 1f, 2f, 2f);
            if (step == 0f)
            {
                for (; i <= n - 4; i += 4) (Vector128.LoadUnsafe(ref t, (nuint)i) + (Vector128.LoadUnsafe(ref s, (nuint)i) * g)).StoreUnsafe(ref t, (nuint)i);
            }

            for (; i <= n - 4; i += 4)
            {
                g = Vector128.Create(from) + (Vector128.Create(step) * (pairs + Vector128.Create((float)(frame0 + (i / 2)))));
                (Vector128.LoadUnsafe(ref t, (nuint)i) + (Vector128.LoadUnsafe(ref s, (nuint)i) * g)).StoreUnsafe(ref t, (nuint)i);
            }
        }

        for (; i < n; i++) Unsafe.Add(ref t, i) += Unsafe.Add(ref s, i) * GainAt(from, step, frame0 + (i / 2));
    }

    /// <summary>Mono source onto both channels of interleaved stereo.</summary>
    private static void AddMono(ReadOnlySpan<float> source, Span<float> target, float from, float step, int frame0)
    {
        var n = source.Length;
        target = target[..(n * 2)];
        ref var s = ref MemoryMarshal.GetReference(source);
        ref var t = ref MemoryMarshal.GetReference(target);
        var i = 0;
        // Scaled once per source sample, then spread onto both channels.
        if (Vector256.IsHardwareAccelerated)
        {
            var low = Vector256.Create(0, 0, 1, 1, 2, 2, 3, 3);
            var high = Vector256.Create(4, 4, 5, 5, 6, 6, 7, 7);
            var g = Vector256.Create(from);
            var frames = Vector256.Create(1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f);
            var ramp = step != 0f;
            for (; i <= n - 8; i += 8)
            {
                if (ramp) g = Vector256.Create(from) + (Vector256.Create(step) * (frames + Vector256.Create((float)(frame0 + i))));
                var m = Vector256.LoadUnsafe(ref s, (nuint)i) * g;
                var o = (nuint)(2 * i);
                (Vector256.LoadUnsafe(ref t, o) + Vector256.Shuffle(m, low)).StoreUnsafe(ref t, o);
                (Vector256.LoadUnsafe(ref t, o + 8) + Vector256.Shuffle(m, high)).StoreUnsafe(ref t, o + 8);
            }
        }
        else if (Vector128.IsHardwareAccelerated)
        {
            var low = Vector128.Create(0, 0, 1, 1);
            var high = Vector128.Create(2, 2, 3, 3);
            var g = Vector128.Create(from);
            var frames = Vector128.Create(1f, 2f, 3f, 4f);
            var ramp = step != 0f;
            for (; i <= n - 4; i += 4)
            {
                if (ramp) g = Vector128.Create(from) + (Vector128.Create(step) * (frames + Vector128.Create((float)(frame0 + i))));
                var m = Vector128.LoadUnsafe(ref s, (nuint)i) * g;
                var o = (nuint)(2 * i);
                (Vector128.LoadUnsafe(ref t, o) + Vector128.Shuffle(m, low)).StoreUnsafe(ref t, o);
                (Vector128.LoadUnsafe(ref t, o + 4) + Vector128.Shuffle(m, high)).StoreUnsafe(ref t, o + 4);
            }
        }

        for (; i < n; i++)
        {
            var v = Unsafe.Add(ref s, i) * GainAt(from, step, frame0 + i);
            Unsafe.Add(ref t, 2 * i) += v;
            Unsafe.Add(ref t, (2 * i) + 1) += v;
        }
    }

    /// <summary>The gain of frame <paramref name="frame"/> of the block (0-based): the ramp's value at the frame's end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float GainAt(float from, float step, int frame) => step == 0f ? from : from + (step * (float)(frame + 1));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
