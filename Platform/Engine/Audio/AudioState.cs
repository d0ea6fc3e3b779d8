namespace Kiv.Engine;

/// <summary>
/// The mix of one world: every playing voice, scaled by its emitter's volume and its group chain, summed into 48 kHz stereo.
/// One output renders it (the window's device or a capture); rendering advances the voices, so two outputs would play double speed.
/// </summary>
public sealed class AudioState
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    private Voice[] voices = new Voice[16];
    private int count;
    private int listeners;

    internal AudioState(World world) => World = world;

    public World World { get; }

    /// <summary>True while an active, enabled listener exists; without one the voices run on unheard.</summary>
    public bool HasListener => listeners > 0;

    public int PlayingVoiceCount => count;

    /// <summary>Renders the next frames (half the span's length) and advances every voice by them.</summary>
    public void Render(Span<float> stereoInterleaved)
    {
        if ((stereoInterleaved.Length & 1) != 0) throw new ArgumentException("a stereo buffer holds an even number of samples", nameof(stereoInterleaved));
        stereoInterleaved.Clear();
        var frames = stereoInterleaved.Length / 2;
        if (frames == 0) return;
        var heard = listeners > 0;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            ref var v = ref voices[i];
            var alive = v.Emitter.IsLive && !v.Clip.IsDestroyed && VoiceMixer.Mix(ref v, v.OneShot ? false : v.Emitter.Loop, heard ? GainOf(in v) : 0f, stereoInterleaved, frames, heard);
            if (alive)
            {
                if (kept != i) voices[kept] = v;
                kept++;
            }
            else
            {
                v.Emitter.VoiceCount--;
            }
        }

        Forget(kept);
    }

    /// <summary>Float samples to 16-bit: clamped to -1..1 first, so an overloaded mix clips instead of wrapping round.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        if (pcm.Length < samples.Length) throw new ArgumentException("the 16-bit buffer is shorter than the samples", nameof(pcm));
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            // NaN fails both comparisons and would convert to an undefined integer.
            s = s >= -1f ? (s <= 1f ? s : 1f) : (s < -1f ? -1f : 0f);
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }
    }

    internal void AddListener() => listeners++;

    internal void RemoveListener() => listeners--;

    internal void Start(SoundEmitter emitter, SoundClip clip, float scale, bool oneShot)
    {
        if (!oneShot) StopMain(emitter);
        if (clip.FrameCount == 0) return;
        if (count == voices.Length) Array.Resize(ref voices, count * 2);
        voices[count++] = new Voice { Emitter = emitter, Clip = clip, Scale = scale, OneShot = oneShot };
        emitter.VoiceCount++;
    }

    internal void StopAll(SoundEmitter emitter) => RemoveWhere(emitter, mainOnly: false);

    private void StopMain(SoundEmitter emitter) => RemoveWhere(emitter, mainOnly: true);

    private void RemoveWhere(SoundEmitter emitter, bool mainOnly)
    {
        if (emitter.VoiceCount == 0) return;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var v = voices[i];
            if (ReferenceEquals(v.Emitter, emitter) && (!mainOnly || !v.OneShot))
            {
                emitter.VoiceCount--;
                continue;
            }

            voices[kept++] = v;
        }

        Forget(kept);
    }

    // Cleared slots let stopped emitters and clips be collected.
    private void Forget(int kept)
    {
        Array.Clear(voices, kept, count - kept);
        count = kept;
    }

    private static float GainOf(in Voice v)
    {
        var volume = v.Emitter.Volume;
        volume = volume >= 0f ? Math.Min(volume, 1f) : 0f;
        var bus = v.Emitter.Output;
        return volume * v.Scale * (bus is null || bus.Mixer.IsDestroyed ? 1f : bus.ChainGain());
    }
}
