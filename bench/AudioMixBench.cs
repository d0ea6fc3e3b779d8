/*
 * Compares the engine's audio mixer with a hand-written summing loop on identical input. Setup
 * creates the sample arrays and gives each one both to a playing emitter and to the loop's own
 * tables. Mix then renders block after block through the engine, while PlainLoop adds the samples
 * itself. Both write into the same output block and keep their voice positions from one call to
 * the next, so clips go on looping across iterations.
 */
using BenchmarkDotNet.Attributes;
using Kiv.Engine;

namespace Kiv.Bench;

/// <summary>
/// One second of 48 kHz stereo mixed in 20 ms blocks from 32 looping voices (mono and stereo, half through each of two
/// groups), against a plain loop summing the same samples with the same gains. Goal: within 1.5× the loop, 0 bytes per block.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBench
{
    private const int Voices = 32;
    private const int BlockFrames = 960;
    /// <summary>
    /// At 48000 frames a second, 960 frames are 20 ms and 50 blocks make up the second.
    /// </summary>
    private const int Blocks = AudioState.SampleRate / BlockFrames;

    /// <summary>
    /// Two floats per frame, left then right.
    /// </summary>
    private readonly float[] block = new float[BlockFrames * 2];
    private AudioState audio = null!;
    private float[][] clips = null!;
    private int[] channels = null!;
    private float[] gains = null!;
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
        // The fixed seed gives the same noise in every run, so results stay comparable.
        var random = new Random(7);
        for (var v = 0; v < Voices; v++)
        {
            // Even voices are mono and odd ones stereo. The group is picked by the same remainder,
            // so mono voices go to the Sound bus and stereo ones to the Music bus. Voice 0 has
            // 30011 frames, which is 31 blocks and 251 frames, so its first wrap falls inside the
            // 32nd block.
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
            // Must use the same volume as the emitter above, or the two benchmarks would no longer
            // apply the same gains.
            gains[v] = 0.8f * group.ChainGain();
        }
    }

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        var output = block;
        for (var b = 0; b < Blocks; b++)
        {
            // Voices are added onto the block, so the previous block's sum has to go first.
            Array.Clear(output);
            for (var v = 0; v < Voices; v++)
            {
                var data = clips[v];
                var gain = gains[v];
                var position = positions[v];
                if (channels[v] == 2)
                {
                    // Stereo data is interleaved, so positions and the wrap count frames, half the
                    // array length.
                    var length = data.Length / 2;
                    for (var f = 0; f < BlockFrames; f++)
                    {
                        output[2 * f] += data[2 * position] * gain;
                        output[(2 * f) + 1] += data[(2 * position) + 1] * gain;
                        if (++position == length) position = 0;
                    }
                }
                else
                {
                    for (var f = 0; f < BlockFrames; f++)
                    {
                        // A mono sample is scaled once and added to both sides.
                        var s = data[position] * gain;
                        output[2 * f] += s;
                        output[(2 * f) + 1] += s;
                        if (++position == data.Length) position = 0;
                    }
                }

                positions[v] = position;
            }
        }

        // Returning a sample keeps the compiler from discarding the work as unused.
        return output[0];
    }

    [Benchmark]
    public float Mix()
    {
        for (var b = 0; b < Blocks; b++) audio.Render(block);
        return block[0];
    }
}
