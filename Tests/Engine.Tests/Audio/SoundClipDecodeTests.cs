/*
 * Checks SoundClip.Decode on WAV bytes built in memory and on an Ogg Vorbis fixture. Samples must
 * come out as interleaved floats at the file's own rate and channel count, without resampling, and
 * input that cannot be played must throw an InvalidDataException that names the reason.
 */
namespace Kiv.Engine.Tests.Audio;

public sealed class SoundClipDecodeTests
{
    /// <summary>
    /// 16-bit values are divided by 32768, so -32768 is exactly -1 and 32767 falls just short of 1.
    /// In the last row three floats make one and a half stereo frames, and the half frame is
    /// dropped.
    /// </summary>
    public static TheoryData<string, byte[], int, int, float[]> Wavs => new()
    {
        { "16-bit mono", WavBytes.Pcm16(22050, 1, 0, 16384, -32768, 32767), 22050, 1, [0f, 0.5f, -1f, 32767f / 32768f] },
        { "16-bit stereo", WavBytes.Pcm16(48000, 2, 8192, -8192, 0, 0), 48000, 2, [0.25f, -0.25f, 0f, 0f] },
        { "float stereo", WavBytes.Float32(44100, 2, 0.125f, -0.75f, 1f, -1f), 44100, 2, [0.125f, -0.75f, 1f, -1f] },
        { "float, last frame cut short", WavBytes.Float32(8000, 2, 0.5f, 0.5f, 0.25f), 8000, 2, [0.5f, 0.5f] },
    };

    [Theory]
    [MemberData(nameof(Wavs))]
    public void Wav_decodes_to_float_samples_at_its_own_rate(string why, byte[] file, int rate, int channels, float[] samples)
    {
        _ = why;
        var clip = SoundClip.Decode(file, "click");
        Assert.Equal(("click", rate, channels), (clip.Name, clip.SampleRate, clip.Channels));
        Assert.Equal(samples, clip.Samples.ToArray());
        // A frame is one sample for each channel: four stereo samples are two frames, which last 2
        // / 48000 seconds.
        Assert.Equal(samples.Length / channels, clip.FrameCount);
        Assert.Equal((float)clip.FrameCount / rate, clip.Length, 6);
    }

    /// <summary>
    /// The last column is a part of the expected message. Cutting two bytes leaves a data chunk
    /// that claims more than the file holds; keeping 36 bytes leaves the RIFF header and format
    /// chunk alone. The broken Ogg has the right first four bytes, so it gets past recognition and
    /// fails in decoding.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "8-bit PCM", WavBytes.Make(1, 1, 8000, 8, [1, 2]), "integer PCM with 8 bits per sample is not supported" },
        { "24-bit PCM", WavBytes.Make(1, 1, 8000, 24, [1, 2, 3]), "integer PCM with 24 bits per sample is not supported" },
        { "64-bit float", WavBytes.Make(3, 1, 8000, 64, new byte[8]), "float PCM with 64 bits per sample" },
        { "ADPCM", WavBytes.Make(2, 1, 8000, 4, [1, 2]), "ADPCM" },
        { "three channels", WavBytes.Make(1, 3, 8000, 16, new byte[6]), "3 channels" },
        { "chunk past the end", WavBytes.Pcm16(8000, 1, 1, 2)[..^2], "runs past the end" },
        { "no data chunk", WavBytes.Pcm16(8000, 1)[..36], "no data chunk" },
        { "RIFF but not WAVE", [.. "RIFF"u8, 4, 0, 0, 0, .. "AVI "u8], "not a RIFF WAVE file" },
        { "neither WAV nor Ogg", "ID3 mp3 bytes"u8.ToArray(), "not a sound file" },
        { "broken Ogg", [.. "OggS"u8, .. new byte[60]], "Ogg Vorbis" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Files_it_cannot_play_are_refused_with_the_reason(string why, byte[] file, string expected)
    {
        _ = why;
        // Throws accepts this exact type only, so another exception type escaping from a decoder
        // fails the test.
        var e = Assert.Throws<InvalidDataException>(() => SoundClip.Decode(file));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Ogg_vorbis_decodes_whole_at_its_own_rate()
    {
        // A quarter second of 440 Hz at half scale, stereo, 22.05 kHz, made with oggenc.
        var clip = SoundClip.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-440hz-half.ogg")), "tone");

        Assert.Equal((22050, 2), (clip.SampleRate, clip.Channels));
        // A quarter second at 22050 Hz is 5512.5 frames.
        Assert.InRange(clip.FrameCount, 5500, 5520);
        var peak = 0f;
        foreach (var s in clip.Samples) peak = Math.Max(peak, Math.Abs(s));
        // Vorbis is lossy, so the half-scale peak is only matched to within 0.05.
        Assert.InRange(peak, 0.45f, 0.55f);
    }
}
