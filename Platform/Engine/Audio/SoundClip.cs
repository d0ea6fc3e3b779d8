namespace Kiv.Engine;

/// <summary>Decoded sound: interleaved float PCM, one or two channels, at its own sample rate. Decoders make it at load time.</summary>
public sealed class SoundClip : DataObject
{
    public SoundClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has one or two channels");
        if (samples.Length % channels != 0) throw new ArgumentException("the samples do not fill whole frames", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Data = samples;
        FrameCount = samples.Length / channels;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }

    /// <summary>Seconds.</summary>
    public float Length => (float)((double)FrameCount / SampleRate);

    /// <summary>Interleaved samples, nominally -1..1.</summary>
    public ReadOnlySpan<float> Samples => Data;

    internal float[] Data { get; }

    /// <summary>A WAV (16-bit PCM or 32-bit float) or an Ogg Vorbis file, told apart by its first bytes.</summary>
    public static SoundClip Decode(ReadOnlyMemory<byte> encoded, string name = "")
    {
        var head = encoded.Span;
        if (head.StartsWith("RIFF"u8)) return WavDecoder.Decode(head, name);
        if (head.StartsWith("OggS"u8)) return VorbisDecoder.Decode(encoded, name);
        throw new InvalidDataException("not a sound file: a WAV (RIFF) or Ogg Vorbis (OggS) file was expected");
    }
}
