/*
 * Supplies manifests and hand-built envelopes to the manifest tests. SignedEnvelope writes the
 * layout itself instead of calling ManifestCodec, so payloads the codec would refuse can still
 * carry a good signature. The two readers below it rely on the same offsets, so the layout must
 * change in all three together.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Kiv.Content.Tests.Formats;

internal static class ManifestFixtures
{
    /// <summary>
    /// Builds a new object on each call, so a test may spoil its copy. Two assets share bundle 0,
    /// which lets a test make their addresses clash.
    /// </summary>
    public static PackageManifest Valid() => new()
    {
        PackageName = "DefaultPackage",
        PackageVersion = "2026.12.27.1",
        Bundles =
        {
            new BundleEntry
            {
                BundleName = "mainworld_codes",
                FileName = "mainworld_codes_0123456789abcdef.bundle",
                FileSize = 1234,
                FileCRC = "0badf00d",
                FileHash = new string('a', 64),
                ContentCRC = 0xdeadbeef,
                Encrypted = true,
            },
        },
        Assets =
        {
            new AssetEntry { Address = "Assets/AssetPackage/MainWorld/Codes/HotUpdate.dll.bytes", Kind = AssetKind.Text, BundleIndex = 0 },
            new AssetEntry { Address = "Assets/AssetPackage/MainWorld/Codes/说明.txt", Kind = AssetKind.Text, BundleIndex = 0 },
        },
    };

    /// <summary>A correctly signed envelope around any payload, so the field checks behind the signature can be reached.</summary>
    public static byte[] SignedEnvelope(byte[] payload, ECDsa key)
    {
        // The signature covers the payload alone, not the magic or the lengths. This format is r
        // and s side by side, 64 bytes for a P-256 key.
        var signature = key.SignData(payload, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        var file = new MemoryStream();
        file.Write("KIVMANI1"u8);
        Span<byte> u32 = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(u32, (uint)payload.Length);
        file.Write(u32);
        file.Write(payload);
        Span<byte> u16 = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(u16, (ushort)signature.Length);
        file.Write(u16);
        file.Write(signature);
        return file.ToArray();
    }

    /// <summary>
    /// Skips the 8 bytes of magic.
    /// </summary>
    public static int PayloadLength(byte[] envelope) => (int)BinaryPrimitives.ReadUInt32LittleEndian(envelope.AsSpan(8));

    /// <summary>
    /// The payload starts at 12, after 8 bytes of magic and 4 of length.
    /// </summary>
    public static string PayloadText(byte[] envelope) => Encoding.UTF8.GetString(envelope, 12, PayloadLength(envelope));
}
