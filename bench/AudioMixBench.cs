/*
 * Times three ways of mixing the same looping voices: a hand-written loop, the engine's direct
 * render, and a published snapshot rendered in smaller blocks. Setup builds the scene and, from
 * the same samples and gains, the arrays that the loop reads. Playback positions carry on from one
 * run to the next, in the loop's own array and in the engine's state, so runs start at different
 * places in the clips.
 */
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using BenchmarkDotNet.Attributes;
using Kiv.Engine;

namespace Kiv.Bench;

/// <summary>
/// One second of 48 kHz stereo from 32 looping voices (mono and stereo, half through each of two groups), against the loop a
/// careful engineer would write for the same samples and gains: whole runs between wraps, added eight floats at a time where the
/// machine has 256-bit vectors. Mix renders 20 ms blocks on the calling thread (publish and mix in one); DeviceMix mixes as the audio thread
/// does, 5 ms blocks from a snapshot published at 50 Hz. Goal: within 1.5× the loop, 0 bytes per block.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBench
{
    private const int Voices = 32;
    private const int BlockFrames = 960;
    /// <summary>
    /// At 48,000 frames a second this is 48000 / 960 = 50 blocks, one second of sound.
    /// </summary>
    private const int Blocks = AudioState.SampleRate / BlockFrames;
    private const int DeviceBlockFrames = AudioState.SampleRate / 200;
    /// <summary>
    /// Four blocks of 240 frames make 960 frames, so a snapshot is published every 20 ms of sound.
    /// </summary>
    private const int DeviceBlocksPerTick = 4;

    private readonly float[] block = new float[BlockFrames * 2];
    private readonly float[] deviceBlock = new float[DeviceBlockFrames * 2];
    private readonly MixSnapshot snapshot = new();
    private readonly VoiceMix deviceMix = new();
    private AudioState audio = null!;
    private float[][] clips = null!;
    private int[] channels = null!;
    private float[] gains = null!;
    /// <summary>
    /// Next frame to read for each voice, counted in frames rather than floats and kept below the
    /// clip's length.
    /// </summary>
    private int[] positions = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(new EngineLogState());
        new SceneObject(world, "ears").AddComponent<SoundListener>();
        var mixer = new SoundMixer("mix");
        var groups = new[] { mixer.AddBus("Master/Sound", -6f), mixer.AddBus("Master/Music", -3f) };
        audio = world.Audio;
        clips = new float[Voices][];
        channels = new int[Voices];
        gains = new float[Voices];
        positions = new int[Voices];
        var random = new Random(7);
        for (var v = 0; v < Voices; v++)
        {
            // Even voices are mono and odd ones stereo. The group below is picked by the same
            // parity, so mono goes through Master/Sound and stereo through Master/Music.
            channels[v] = 1 + (v % 2);
            // Lengths that are no whole number of blocks, so loops wrap inside blocks.
            var samples = new float[(30011 + (v * 997)) * channels[v]];
            for (var i = 0; i < samples.Length; i++) samples[i] = (float)(random.NextDouble() - 0.5);
            clips[v] = samples;
            var group = groups[v % 2];
            var emitter = new SceneObject(world, "source").AddComponent<SoundEmitter>(e =>
            {
                e.PlayOnAwake = false;
                e.Loop = true;
                e.Volume = 0.8f;
                e.Output = group;
                e.Clip = new SoundClip("noise", AudioState.SampleRate, channels[v], samples);
            });
            emitter.Play();
            // Must match the emitter's volume times its bus chain. It is worked out once, so a
            // later change to a volume or bus would not reach the careful loop.
            gains[v] = 0.8f * group.ChainGain();
        }
    }

    [Benchmark(Baseline = true)]
    public float CarefulLoop()
    {
        var output = block;
        for (var b = 0; b < Blocks; b++)
        {
            // The voices add into the buffer, so the last block's sound has to go first.
            Array.Clear(output);
            for (var v = 0; v < Voices; v++)
            {
                var data = clips[v];
                var stereo = channels[v] == 2;
                var length = data.Length / channels[v];
                var position = positions[v];
                for (var done = 0; done < BlockFrames;)
                {
                    // The run ends at the block's end or the clip's, whichever comes first. Voice
                    // 0 has 30011 frames: after 31 blocks it stands at 29760, so the next block
                    // takes 251 frames, wraps to 0 and takes the other 709.
                    var n = Math.Min(BlockFrames - done, length - position);
                    if (stereo) AddScaled(data.AsSpan(2 * position, 2 * n), output.AsSpan(2 * done, 2 * n), gains[v]);
                    else AddScaledToBoth(data.AsSpan(position, n), output.AsSpan(2 * done, 2 * n), gains[v]);
                    done += n;
                    position += n;
                    if (position == length) position = 0;
                }

                positions[v] = position;
            }
        }

        // Returning a sample keeps the work observable, so it can't be optimised away.
        return output[0];
    }

    [Benchmark]
    public float Mix()
    {
        for (var b = 0; b < Blocks; b++) audio.Render(block);
        return block[0];
    }

    [Benchmark]
    public float DeviceMix()
    {
        for (var b = 0; b < AudioState.SampleRate / DeviceBlockFrames; b++)
        {
            // True at b = 0, so the snapshot is filled before the first render reads it.
            if (b % DeviceBlocksPerTick == 0) audio.Publish(snapshot);
            deviceMix.Render(snapshot, deviceBlock);
        }

        return deviceBlock[0];
    }

    /// <summary>
    /// Target must be at least as long as source: the vector loads and stores are not
    /// bounds-checked.
    /// </summary>
    private static void AddScaled(ReadOnlySpan<float> source, Span<float> target, float gain)
    {
        ref var s = ref MemoryMarshal.GetReference(source);
        ref var t = ref MemoryMarshal.GetReference(target);
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var g = Vector256.Create(gain);
            for (; i + 8 <= source.Length; i += 8)
            {
                (Vector256.LoadUnsafe(ref t, (nuint)i) + (Vector256.LoadUnsafe(ref s, (nuint)i) * g)).StoreUnsafe(ref t, (nuint)i);
            }
        }

        // Finishes what doesn't fill a vector, or everything without 256-bit support. Of 20
        // floats, 16 go through the vectors and 4 through here.
        for (; i < source.Length; i++) target[i] += source[i] * gain;
    }

    /// <summary>
    /// Writes each mono sample to left and right, so target must hold two floats per source float,
    /// again unchecked in the vector part.
    /// </summary>
    private static void AddScaledToBoth(ReadOnlySpan<float> source, Span<float> target, float gain)
    {
        ref var s = ref MemoryMarshal.GetReference(source);
        ref var t = ref MemoryMarshal.GetReference(target);
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var g = Vector256.Create(gain);
            // Lane numbers for the shuffles: samples m0 to m7 become m0 m0 m1 m1 up to m3 m3 in
            // the first vector, and m4 m4 up to m7 m7 in the second.
            var low = Vector256.Create(0, 0, 1, 1, 2, 2, 3, 3);
            var high = Vector256.Create(4, 4, 5, 5, 6, 6, 7, 7);
            for (; i + 8 <= source.Length; i += 8)
            {
                var m = Vector256.LoadUnsafe(ref s, (nuint)i) * g;
                // Eight mono samples fill sixteen target floats: at i = 8 the two stores cover 16
                // to 23 and 24 to 31.
                var o = (nuint)(2 * i);
                (Vector256.LoadUnsafe(ref t, o) + Vector256.Shuffle(m, low)).StoreUnsafe(ref t, o);
                (Vector256.LoadUnsafe(ref t, o + 8) + Vector256.Shuffle(m, high)).StoreUnsafe(ref t, o + 8);
            }
        }

        for (; i < source.Length; i++)
        {
            var v = source[i] * gain;
            target[2 * i] += v;
            target[(2 * i) + 1] += v;
        }
    }
}
