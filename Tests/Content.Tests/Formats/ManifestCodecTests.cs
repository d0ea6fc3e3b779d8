/*
 * Tests the signed manifest envelope from both ends: what Encode agrees to write and what Decode
 * agrees to read. Two tables drive most of it. DamagedEnvelopes alters the bytes of a good file,
 * so the envelope checks must catch it, while BadFields spoils a manifest and signs it properly,
 * so that the checks behind the signature are reached. Refusals are expected as
 * ContentFormatException, and the tables also fix part of the message.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Kiv.Content.Tests.Formats;

public sealed class ManifestCodecTests : IDisposable
{
    /// <summary>Anybody else's key; static so a table row can sign with it.</summary>
    private static readonly ECDsa OtherKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>
    /// A fresh key for each test, since xunit creates a new instance per test; it plays the trusted
    /// key on both sides.
    /// </summary>
    private readonly ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public void Dispose() => key.Dispose();

    [Fact]
    public void Round_trips_every_field_through_the_signed_envelope()
    {
        var file = ManifestCodec.Encode(ManifestFixtures.Valid(), key);
        Assert.Equal("KIVMANI1"u8.ToArray(), file[..8]);

        var back = ManifestCodec.Decode(file, key);

        // Comparing the JSON text covers the serialised fields without listing them here.
        Assert.Equal(JsonSerializer.Serialize(ManifestFixtures.Valid()), JsonSerializer.Serialize(back));
    }

    [Fact]
    public void Verifies_with_only_the_public_half_of_the_key()
    {
        var file = ManifestCodec.Encode(ManifestFixtures.Valid(), key);
        // The PEM holds no private part, so reading a manifest must not need one.
        using var trusted = SigningKeys.LoadPublicKey(SigningKeys.ExportPublicKeyPem(key));
        Assert.Equal("2026.12.27.1", ManifestCodec.Decode(file, trusted).PackageVersion);
    }

    /// <summary>
    /// Offsets follow the layout: 8 bytes of magic, 4 of payload length, the payload, 2 of
    /// signature length, the signature. Byte 20 is therefore inside the payload, which starts at
    /// 12. A cut at 10 leaves half of the length field, and a cut at 12 + length + 1 leaves one of
    /// the two signature length bytes. Rows that ignore their input replace the file altogether.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> DamagedEnvelopes => new()
    {
        { "another key", _ => ManifestCodec.Encode(ManifestFixtures.Valid(), OtherKey), "signature does not match" },
        { "payload byte flipped", f => Flip(f, 20), "signature does not match" },
        { "signature byte flipped", f => Flip(f, f.Length - 1), "signature does not match" },
        { "cut inside the payload", f => f[..30], "truncated" },
        { "cut inside the signature", f => f[..^10], "truncated" },
        { "cut before the signature length", f => f[..(12 + ManifestFixtures.PayloadLength(f) + 1)], "truncated" },
        { "cut inside the length", f => f[..10], "truncated" },
        { "trailing byte", f => [.. f, 0], "trailing bytes" },
        { "bad magic", f => Flip(f, 0), "bad header" },
        { "empty", _ => [], "bad header" },
    };

    [Theory]
    [MemberData(nameof(DamagedEnvelopes))]
    public void Refuses_a_damaged_or_foreign_envelope(string why, Func<byte[], byte[]> damage, string expected)
    {
        var file = damage(ManifestCodec.Encode(ManifestFixtures.Valid(), key));

        var e = Assert.Throws<ContentFormatException>(() => ManifestCodec.Decode(file, key));

        // Assert.True is used so that a failure names the row and shows the message that came
        // instead.
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{why}: {e.Message}");
    }

    /// <summary>
    /// Each row spoils a fresh valid manifest and gives a piece of the expected message. That
    /// manifest has one bundle, so index 1 is already out of range. The two "twice" rows for
    /// bundles change the other name, so only one clash is tested at a time, and the upper-case
    /// file name shows that file names are compared without regard to case.
    /// </summary>
    public static TheoryData<string, Action<PackageManifest>, string> BadFields => new()
    {
        { "file name climbs", m => m.Bundles[0].FileName = "../x", "not a safe name" },
        { "file name absolute", m => m.Bundles[0].FileName = "/abs", "not a safe name" },
        { "file name with backslash", m => m.Bundles[0].FileName = "a\\b", "not a safe name" },
        { "file name with control character", m => m.Bundles[0].FileName = "a\u0001b", "not a safe name" },
        { "bundle name with slash", m => m.Bundles[0].BundleName = "a/b", "not a safe name" },
        { "version climbs", m => m.PackageVersion = "../v", "not a safe name" },
        { "package name empty", m => m.PackageName = "", "not a safe name" },
        { "address climbs", m => m.Assets[0].Address = "../x", "not a safe relative path" },
        { "address climbs in the middle", m => m.Assets[0].Address = "Assets/../../x", "not a safe relative path" },
        { "address absolute", m => m.Assets[0].Address = "/abs", "not a safe relative path" },
        { "address with a drive", m => m.Assets[0].Address = "C:/Windows/x", "not a safe relative path" },
        { "address with backslash", m => m.Assets[0].Address = "Assets\\x", "not a safe relative path" },
        { "address with control character", m => m.Assets[0].Address = "Assets/a\nb", "not a safe relative path" },
        { "address with empty segment", m => m.Assets[0].Address = "Assets//x", "not a safe relative path" },
        { "address empty", m => m.Assets[0].Address = "", "not a safe relative path" },
        { "address twice", m => m.Assets[1].Address = m.Assets[0].Address, "twice" },
        { "file CRC upper case", m => m.Bundles[0].FileCRC = "0BADF00D", "file CRC" },
        { "file CRC short", m => m.Bundles[0].FileCRC = "badf00d", "file CRC" },
        { "file CRC not hex", m => m.Bundles[0].FileCRC = "0badf00g", "file CRC" },
        { "file hash short", m => m.Bundles[0].FileHash = new string('a', 63), "file hash" },
        { "file hash not hex", m => m.Bundles[0].FileHash = new string('x', 64), "file hash" },
        { "negative size", m => m.Bundles[0].FileSize = -1, "negative file size" },
        { "bundle index past the end", m => m.Assets[0].BundleIndex = 1, "out of range" },
        { "bundle index negative", m => m.Assets[0].BundleIndex = -1, "out of range" },
        { "unknown kind", m => m.Assets[0].Kind = (AssetKind)9, "unknown kind" },
        { "bundle twice", m => m.Bundles.Add(Copy(m.Bundles[0], fileName: "other.bundle")), "twice" },
        { "file twice, differing in case", m => m.Bundles.Add(Copy(m.Bundles[0], bundleName: "other", fileName: m.Bundles[0].FileName.ToUpperInvariant())), "twice" },
        { "future format", m => m.FormatVersion = 2, "format 2" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void Refuses_a_signed_manifest_with_a_bad_field(string why, Action<PackageManifest> spoil, string expected)
    {
        // The label is there to identify the row in the test's name.
        _ = why;
        var manifest = ManifestFixtures.Valid();
        spoil(manifest);
        // Signed by the fixture, because ManifestCodec.Encode refuses to write such a manifest.
        var file = ManifestFixtures.SignedEnvelope(JsonSerializer.SerializeToUtf8Bytes(manifest), key);

        var e = Assert.Throws<ContentFormatException>(() => ManifestCodec.Decode(file, key));

        Assert.Contains(expected, e.Message);
        // One row puts a line feed into an address; the error must not repeat it raw, so the
        // message stays on one line.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The signature is good here, so the refusal has to come from reading the payload: JSON that
    /// is cut off, a bare null, an array, and a manifest whose bundle list is null.
    /// </summary>
    [Theory]
    [InlineData("{\"FormatVersion\":1,")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"FormatVersion\":1,\"PackageName\":\"P\",\"PackageVersion\":\"v\",\"Bundles\":null,\"Assets\":[]}")]
    public void Refuses_a_signed_payload_that_is_not_a_manifest(string json)
    {
        var file = ManifestFixtures.SignedEnvelope(Encoding.UTF8.GetBytes(json), key);
        Assert.Throws<ContentFormatException>(() => ManifestCodec.Decode(file, key));
    }

    [Fact]
    public void Checks_the_signature_before_parsing_the_payload()
    {
        // A payload that would fail parsing must still report the signature when the signature is wrong.
        var file = ManifestFixtures.SignedEnvelope("{not json"u8.ToArray(), OtherKey);
        var e = Assert.Throws<ContentFormatException>(() => ManifestCodec.Decode(file, key));
        Assert.Equal("manifest signature does not match the trusted key", e.Message);
    }

    [Fact]
    public void Will_not_sign_a_manifest_it_would_refuse_to_read()
    {
        var manifest = ManifestFixtures.Valid();
        // The same address that Decode refuses in BadFields must stop Encode before it produces a
        // file.
        manifest.Assets[0].Address = "../x";
        Assert.Throws<ContentFormatException>(() => ManifestCodec.Encode(manifest, key));
    }

    /// <summary>
    /// Works on a copy and toggles the lowest bit, so the byte is certain to change whatever its
    /// value was.
    /// </summary>
    private static byte[] Flip(byte[] file, int at)
    {
        var copy = file.ToArray();
        copy[at] ^= 0x01;
        return copy;
    }

    /// <summary>
    /// Takes over the other values but not Encrypted, which keeps its default.
    /// </summary>
    private static BundleEntry Copy(BundleEntry b, string? bundleName = null, string? fileName = null) => new()
    {
        BundleName = bundleName ?? b.BundleName,
        FileName = fileName ?? b.FileName,
        FileSize = b.FileSize,
        FileCRC = b.FileCRC,
        FileHash = b.FileHash,
        ContentCRC = b.ContentCRC,
    };
}
