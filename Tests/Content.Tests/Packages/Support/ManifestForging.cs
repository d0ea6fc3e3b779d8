using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text.Json;

namespace Kiv.Content.Tests.Packages;

/// <summary>Manifest files the codec would never write: validly signed around any payload, or with a changed byte.</summary>
internal static class ManifestForging
{
    private static readonly JsonSerializerOptions Json = new() { TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver() };

    public static byte[] SignedAround(PackageManifest manifest, ECDsa key)
    {
        var payload = JsonSerializer.SerializeToUtf8Bytes(manifest, Json);
        var signature = key.SignData(payload, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        var file = new byte[8 + 4 + payload.Length + 2 + signature.Length];
        "KIVMANI1"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), (uint)payload.Length);
        payload.CopyTo(file, 12);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(12 + payload.Length), (ushort)signature.Length);
        signature.CopyTo(file, 14 + payload.Length);
        return file;
    }

    /// <summary>The same file with one payload byte changed, its signature left as it was.</summary>
    public static byte[] Tampered(byte[] manifestFile)
    {
        var copy = manifestFile.ToArray();
        var at = Array.IndexOf(copy, (byte)'1', 12);
        copy[at] = (byte)'7';
        return copy;
    }
}
