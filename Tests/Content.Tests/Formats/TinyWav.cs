/*
 * Builds a WAV in memory as a 44-byte little-endian header followed by the samples, two bytes
 * each.
 */
using System.Buffers.Binary;

namespace Kiv.Content.Tests.Formats;

/// <summary>Writes small 16-bit mono WAVs so fixtures need no sound files.</summary>
public static class TinyWav
{
    public static byte[] Mono16(int rate, params short[] samples)
    {
        // Three samples give 44 + 6 = 50 bytes.
        var bytes = new byte[44 + (samples.Length * 2)];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own eight-byte chunk header: 42 for a 50-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // Bytes per second: one channel of two bytes per sample, so 8000 Hz gives 16000.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (2 * i))..], samples[i]);
        return bytes;
    }
}
