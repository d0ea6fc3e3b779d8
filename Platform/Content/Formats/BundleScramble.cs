using System.Numerics;
using System.Runtime.InteropServices;

namespace Kiv.Content;

/// <summary>
/// The stored form of a scrambled bundle: every byte XORed with a one-byte key, no header, same length.
/// Position-independent, so any chunk of a file unscrambles by itself, and applying it twice restores the input.
/// </summary>
public static class BundleScramble
{
    /// <summary>The key the builder scrambles with; the game's decryption service must use the same byte.</summary>
    public const byte DefaultKey = 0xA7;

    public static void Apply(Span<byte> data, byte key)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated && data.Length >= Vector<byte>.Count)
        {
            var mask = new Vector<byte>(key);
            var vectors = MemoryMarshal.Cast<byte, Vector<byte>>(data);
            for (var v = 0; v < vectors.Length; v++) vectors[v] ^= mask;
            i = vectors.Length * Vector<byte>.Count;
        }

        for (; i < data.Length; i++) data[i] ^= key;
    }
}
