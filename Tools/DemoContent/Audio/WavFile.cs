/*
 * Builds the whole WAV in memory, a 44-byte header followed by little-endian samples, and writes
 * it in one call.
 */
using System.Buffers.Binary;

namespace Kiv.DemoContent.Audio;

/// <summary>Writes 16-bit PCM WAV; samples are -1..1, interleaved when there is more than one channel.</summary>
public static class WavFile
{
    public static void Write(string path, float[] samples, int sampleRate, int channels)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The sample count already includes all channels, so only the 2 bytes per sample are
        // multiplied in.
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 44 + data - 8.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second; 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping before the cast stops loud samples from wrapping: 1.2 scales to 39320 and
            // is stored as 32767.
            var v = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], v);
        }

        File.WriteAllBytes(path, bytes);
    }
}
