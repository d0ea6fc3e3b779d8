/*
 * Synthesizes a mono sine at the output's own sample rate and hangs it on a new emitter, so
 * nothing has to call Play.
 */
using Kiv.Engine;

namespace Kiv.AudioProbe;

/// <summary>A half-scale 440 Hz tone for 0.5 s, played on awake through a group at -6.02 dB.</summary>
internal static class Tone
{
    public const float Seconds = 0.5f;

    public static void Add(World world)
    {
        var mixer = new SoundMixer("mix");
        // The gain is 10^(-6.0206/20) = 0.5, which turns the tone's 0.5 peak into 0.25.
        var group = mixer.AddBus("Master/Sound", -6.0206f);
        var samples = new float[(int)(Seconds * AudioState.SampleRate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / AudioState.SampleRate);
        new SceneObject(world, "Source").AddComponent<SoundEmitter>(e =>
        {
            e.Clip = new SoundClip("tone", AudioState.SampleRate, 1, samples);
            e.Output = group;
        });
    }
}
