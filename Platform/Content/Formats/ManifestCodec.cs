/*
 * Wraps a package manifest in a signed binary file and opens it again only if the signature fits
 * the given key. Encode applies ManifestRules, serializes to JSON, signs those bytes and frames
 * them. Decode goes the other way: Unwrap splits the frame, the signature is verified, and only
 * then is the JSON parsed and put through the same rules. The signature covers the payload bytes
 * alone, so the exact bytes that were signed must be stored, not a re-serialized copy.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Kiv.Content;

/// <summary>
/// The signed manifest file: "KIVMANI1", payload length (u32 LE), the UTF-8 JSON payload, signature length (u16 LE),
/// then an ECDSA P-256 / SHA-256 signature of the payload in IEEE P1363 form.
/// </summary>
public static class ManifestCodec
{
    private static ReadOnlySpan<byte> Magic => "KIVMANI1"u8;

    /// <summary>
    /// Two 32-byte numbers side by side, the fixed size of a P-256 signature in this format.
    /// </summary>
    private const int SignatureSize = 64;
    private const DSASignatureFormat SignatureFormat = DSASignatureFormat.IeeeP1363FixedFieldConcatenation;

    /// <summary>
    /// The rules run before signing, so a manifest that Decode would refuse for its fields throws
    /// here and gets no signature.
    /// </summary>
    public static byte[] Encode(PackageManifest manifest, ECDsa signingKey)
    {
        ManifestRules.Check(manifest);
        var payload = JsonSerializer.SerializeToUtf8Bytes(manifest, ContentJsonContext.Default.PackageManifest);
        var signature = signingKey.SignData(payload, HashAlgorithmName.SHA256, SignatureFormat);

        // A 1000-byte payload with a 64-byte signature gives 8 + 4 + 1000 + 2 + 64 = 1078 bytes.
        var file = new byte[Magic.Length + 4 + payload.Length + 2 + signature.Length];
        var at = 0;
        Magic.CopyTo(file);
        at += Magic.Length;
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at), (uint)payload.Length);
        at += 4;
        payload.CopyTo(file, at);
        at += payload.Length;
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(at), (ushort)signature.Length);
        at += 2;
        signature.CopyTo(file, at);
        return file;
    }

    /// <summary>Checks the signature before reading a byte of the payload, then every field; throws <see cref="ContentFormatException"/>.</summary>
    public static PackageManifest Decode(ReadOnlySpan<byte> file, ECDsa trustedKey)
    {
        var payload = Unwrap(file, out var signature);
        if (signature.Length != SignatureSize || !trustedKey.VerifyData(payload, signature, HashAlgorithmName.SHA256, SignatureFormat))
        {
            throw new ContentFormatException("manifest signature does not match the trusted key");
        }

        PackageManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize(payload, ContentJsonContext.Default.PackageManifest);
        }
        catch (JsonException e)
        {
            throw new ContentFormatException("manifest payload is not valid JSON: " + e.Message, e);
        }
        catch (DecoderFallbackException e)
        {
            throw new ContentFormatException("manifest payload is not valid UTF-8", e);
        }

        // The JSON literal null parses without error but yields no object.
        if (manifest is null) throw new ContentFormatException("manifest payload is empty");
        // A valid signature shows which key signed the payload, not that its fields keep the
        // rules.
        ManifestRules.Check(manifest);
        return manifest;
    }

    /// <summary>
    /// Both results are slices of the input, not copies. The frame must fit exactly, and the
    /// signature is not verified here.
    /// </summary>
    private static ReadOnlySpan<byte> Unwrap(ReadOnlySpan<byte> file, out ReadOnlySpan<byte> signature)
    {
        if (file.Length < Magic.Length || !file[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ContentFormatException("not a manifest file (bad header)");
        }

        var rest = file[Magic.Length..];
        if (rest.Length < 4) throw new ContentFormatException("manifest file is truncated");
        var payloadLength = BinaryPrimitives.ReadUInt32LittleEndian(rest);
        rest = rest[4..];
        // Compared as unsigned before the casts below: a length that passes is no larger than an
        // int span length, so it cannot turn negative.
        if (payloadLength > (uint)rest.Length) throw new ContentFormatException("manifest file is truncated");
        var payload = rest[..(int)payloadLength];
        rest = rest[(int)payloadLength..];
        if (rest.Length < 2) throw new ContentFormatException("manifest file is truncated");
        var signatureLength = BinaryPrimitives.ReadUInt16LittleEndian(rest);
        rest = rest[2..];
        if (signatureLength > rest.Length) throw new ContentFormatException("manifest file is truncated");
        // With the two length checks, this leaves rest holding exactly the signature.
        if (signatureLength < rest.Length) throw new ContentFormatException("manifest file has trailing bytes");
        signature = rest;
        return payload;
    }
}
