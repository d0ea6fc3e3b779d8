/*
 * Encodes sample arrays as little-endian bytes and wraps them in a complete WAVE file for audio
 * tests. Pcm16 and Float32 do the encoding and hand the bytes to Make, which writes each chunk in
 * order to a memory stream. The total size is known only once everything is written, so Make
 * patches it in last.
 */
using System.Buffers.Binary;

namespace Kiv.Engine.Tests.Audio;

/// <summary>Builds small RIFF WAVE files in memory.</summary>
internal static class WavBytes
{
    public static byte[] Pcm16(int rate, int channels, params short[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(2 * i), samples[i]);
        return Make(1, channels, rate, 16, data);
    }

    public static byte[] Float32(int rate, int channels, params float[] samples)
    {
        var data = new byte[samples.Length * 4];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(4 * i), samples[i]);
        return Make(3, channels, rate, 32, data);
    }

    /// <summary>A "fmt " chunk, an odd-sized chunk to skip (with its pad byte), then "data".</summary>
    public static byte[] Make(ushort format, int channels, int rate, ushort bits, byte[] data)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write((ushort)channels);
        w.Write(rate);
        // Bytes per second, multiplied out before the division: 44100 Hz stereo at 16 bits gives
        // 176400.
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        w.Write("LIST"u8);
        // The size says 3 though four bytes follow, because RIFF does not count the pad byte.
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = stream.ToArray();
        // Replaces the zero written after "RIFF". The size leaves out the first 8 bytes, so two
        // 16-bit samples make a 60-byte file with 52 here.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
