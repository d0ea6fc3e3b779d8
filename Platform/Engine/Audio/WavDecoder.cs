/*
 * Walks the chunks of a RIFF file, takes the encoding from the format chunk and turns the first
 * data chunk into a SoundClip. Other chunks are skipped, and nothing after the data is looked at.
 * Decode checks the container, while Read checks channels, rate and encoding before converting.
 * Input refused here ends in an InvalidDataException whose message starts with "WAV: ".
 */
using System.Buffers.Binary;

namespace Kiv.Engine;

/// <summary>RIFF WAVE with 16-bit integer or 32-bit float samples; every other encoding is refused by name.</summary>
internal static class WavDecoder
{
    private const ushort Pcm = 1;
    private const ushort IeeeFloat = 3;
    private const ushort Extensible = 0xFFFE;

    public static SoundClip Decode(ReadOnlySpan<byte> file, string name)
    {
        // The length test comes first because the slice at 8 needs 12 bytes.
        if (file.Length < 12 || !file.StartsWith("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8)) throw Bad("not a RIFF WAVE file");
        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        var haveFormat = false;
        var body = file[12..];
        while (body.Length >= 8)
        {
            var id = body[..4];
            var size = BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
            // Compared as unsigned, before the cast to int below: a size above int.MaxValue is
            // refused here instead of turning negative. The loop condition keeps the subtraction
            // from going below zero.
            if (size > (uint)(body.Length - 8)) throw Bad($"chunk '{System.Text.Encoding.ASCII.GetString(id)}' runs past the end of the file");
            var chunk = body.Slice(8, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below end with the bit depth at bytes 14 and 15.
                if (chunk.Length < 16) throw Bad("format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible header carries the real format in the first two bytes of its sub-format GUID.
                if (format == Extensible && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The samples cannot be interpreted without the format, so the order of the chunks
                // matters.
                if (!haveFormat) throw Bad("data comes before the format chunk");
                return Read(chunk, format, channels, rate, bits, name);
            }

            // Chunks are padded to an even size.
            var step = 8 + (int)size + (int)(size & 1);
            // A 5-byte chunk takes 8 + 5 + 1 = 14 bytes. When the file ends without the padding
            // byte, step is one past the body, and the empty span ends the loop instead of the
            // slice throwing.
            body = step <= body.Length ? body[step..] : ReadOnlySpan<byte>.Empty;
        }

        throw Bad(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static SoundClip Read(ReadOnlySpan<byte> data, ushort format, ushort channels, int rate, ushort bits, string name)
    {
        if (channels is not (1 or 2)) throw Bad($"{channels} channels: only mono and stereo are supported");
        if (rate <= 0) throw Bad($"bad sample rate {rate}");
        // Format and bit depth must match as a pair: 32-bit integer PCM, for example, is refused.
        var samples = (format, bits) switch
        {
            (Pcm, 16) => Pcm16(data),
            (IeeeFloat, 32) => Float32(data),
            _ => throw Bad($"{Describe(format)} with {bits} bits per sample is not supported (16-bit PCM or 32-bit float only)"),
        };

        // A truncated last frame is dropped rather than refused.
        if (samples.Length % channels != 0) Array.Resize(ref samples, samples.Length - (samples.Length % channels));
        return new SoundClip(name, rate, channels, samples);
    }

    private static float[] Pcm16(ReadOnlySpan<byte> data)
    {
        // Integer division leaves out an odd last byte.
        var samples = new float[data.Length / 2];
        // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just below 1.
        for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]) / 32768f;
        return samples;
    }

    private static float[] Float32(ReadOnlySpan<byte> data)
    {
        var samples = new float[data.Length / 4];
        // Values are taken as stored, so they may exceed -1..1; AudioState.ToPcm16 clamps only the
        // finished mix.
        for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(4 * i)..]);
        return samples;
    }

    /// <summary>
    /// Serves only the error message; a name listed here does not make the format readable.
    /// </summary>
    private static string Describe(ushort format) => format switch
    {
        Pcm => "integer PCM",
        IeeeFloat => "float PCM",
        2 => "ADPCM",
        6 => "A-law",
        7 => "mu-law",
        0x55 => "MP3",
        _ => $"format {format}",
    };

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends
    /// there.
    /// </summary>
    private static InvalidDataException Bad(string why) => new("WAV: " + why);
}
