using System.IO.Hashing;
using System.Security.Cryptography;

namespace Kiv.Content;

/// <summary>The CRC-32 and SHA-256 forms the manifest records, computed one way for builder and loader alike.</summary>
public static class ContentChecksums
{
    public static uint Crc32Of(ReadOnlySpan<byte> data) => Crc32.HashToUInt32(data);

    /// <summary>8 lower-case hex digits: the text form of <see cref="BundleEntry.FileCRC"/>.</summary>
    public static string CrcText(uint crc) => crc.ToString("x8", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>64 lower-case hex digits: the text form of <see cref="BundleEntry.FileHash"/>.</summary>
    public static string Sha256Hex(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));

    public static bool IsCrcText(string? text) => IsLowerHex(text, 8);

    public static bool IsHashText(string? text) => IsLowerHex(text, 64);

    private static bool IsLowerHex(string? text, int length)
    {
        if (text is null || text.Length != length) return false;
        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f')) return false;
        }

        return true;
    }
}
