/*
 * Reads the whole Ogg Vorbis stream into one float array through NVorbis and wraps it in a
 * SoundClip. Decoding failures reach the caller as InvalidDataException, while running out of
 * memory passes through unchanged.
 */
using NVorbis;

namespace Kiv.Engine;

/// <summary>Ogg Vorbis decoded whole at load time, so the mix never decodes.</summary>
internal static class VorbisDecoder
{
    public static SoundClip Decode(ReadOnlyMemory<byte> file, string name)
    {
        try
        {
            using var stream = new MemoryStream(file.ToArray(), writable: false);
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            var channels = reader.Channels;
            if (channels is not (1 or 2)) throw new InvalidDataException($"Ogg Vorbis: {channels} channels: only mono and stereo are supported");
            // Only a starting capacity, held between 0 and 2^26 samples so that a wrong total
            // cannot reserve more; the list still grows as needed.
            var samples = new List<float>(checked((int)Math.Max(0, Math.Min(reader.TotalSamples * channels, 1 << 26))));
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) samples.AddRange(buffer.AsSpan(0, read));
            // SoundClip refuses a partial frame, so a leftover sample is dropped.
            var whole = samples.Count - (samples.Count % channels);
            return new SoundClip(name, reader.SampleRate, channels, samples.GetRange(0, whole).ToArray());
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException("Ogg Vorbis: " + e.Message, e);
        }
    }
}
