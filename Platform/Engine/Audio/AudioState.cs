namespace Kiv.Engine;

/// <summary>
/// The sound of one world: every playing voice with its emitter and its group chain, summed into 48 kHz stereo. The main thread
/// owns the voices; an output mixes them from a <see cref="MixSnapshot"/> that <see cref="Publish"/> fills, in a <see cref="VoiceMix"/>
/// of its own, and hands back the voices that ended with <see cref="Retire"/>. One output plays a world: two would each keep
/// their own positions and report ends twice.
/// </summary>
public sealed class AudioState
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    private readonly MixSnapshot snapshot = new();
    private readonly VoiceMix mix = new();
    private Voice[] voices = new Voice[16];
    private int count;
    private int listeners;
    private long lastId;

    internal AudioState(World world) => World = world;

    public World World { get; }

    /// <summary>True while an active, enabled listener exists; without one the voices run on unheard.</summary>
    public bool HasListener => listeners > 0;

    public int PlayingVoiceCount => count;

    /// <summary>
    /// Renders the next frames (half the span's length) here and now and advances every voice by them: publish, mix and retire in
    /// one step, for outputs that mix on the main thread.
    /// </summary>
    public void Render(Span<float> stereoInterleaved)
    {
        Publish(snapshot);
        mix.Render(snapshot, stereoInterleaved);
        while (mix.TryTakeEnded(out var id)) Retire(id);
    }

    /// <summary>Writes every voice's clip, loop flag and gain as they are now into <paramref name="into"/>; main thread only.</summary>
    public void Publish(MixSnapshot into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var v = voices[i];
            if (!v.Emitter.IsLive || v.Clip.IsDestroyed)
            {
                v.Emitter.VoiceCount--;
                continue;
            }

            voices[kept++] = v;
        }

        Forget(kept);
        if (into.Cues.Length < count) into.Cues = new MixCue[Math.Max(count, into.Cues.Length * 2)];
        var heard = listeners > 0;
        for (var i = 0; i < count; i++)
        {
            ref readonly var v = ref voices[i];
            into.Cues[i] = new MixCue { Id = v.Id, Clip = v.Clip, Loop = !v.OneShot && v.Emitter.Loop, Gain = heard ? GainOf(in v) : 0f };
        }

        // Cleared slots let stopped clips be collected.
        Array.Clear(into.Cues, count, into.Count > count ? into.Count - count : 0);
        into.Count = count;
        into.Heard = heard;
    }

    /// <summary>The mix reached the end of this voice's clip; a voice stopped meanwhile is already gone.</summary>
    public void Retire(long voiceId)
    {
        for (var i = 0; i < count; i++)
        {
            if (voices[i].Id != voiceId) continue;
            voices[i].Emitter.VoiceCount--;
            Array.Copy(voices, i + 1, voices, i, count - i - 1);
            Forget(count - 1);
            return;
        }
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
        voices[count++] = new Voice { Emitter = emitter, Clip = clip, Id = ++lastId, Scale = scale, OneShot = oneShot };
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
