/*
 * Tests how signing keys are created, stored and loaded. CreateDevelopmentKey makes a private key
 * file on first use and returns the same key afterwards; the loaders take public keys as PEM,
 * base64 or a file. Keys of another curve or kind, and text that is no key, must be refused with
 * ContentFormatException. Key files are written to a temporary folder that is deleted after each
 * test.
 */
using System.Security.Cryptography;

namespace Kiv.Content.Tests.Formats;

public sealed class SigningKeysTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kiv-keys-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_development_key_is_made_once_and_then_reused()
    {
        // The folder "nested" does not exist yet, so creating the key has to create it too.
        var path = Path.Combine(folder, "nested", "dev.pem");

        using var first = SigningKeys.CreateDevelopmentKey(path);
        using var second = SigningKeys.CreateDevelopmentKey(path);

        // The two calls return separate objects, so equal public keys show that the second call
        // read the file instead of making a new key.
        Assert.Equal(first.ExportSubjectPublicKeyInfo(), second.ExportSubjectPublicKeyInfo());
        Assert.Equal(256, first.KeySize);
        // No file ending in .new may be left beside the finished key.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.new"));
        // File.GetUnixFileMode is not supported on Windows. Elsewhere only the owner may read or
        // write the private key.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void The_default_development_key_lives_outside_the_source_tree()
    {
        // Five levels up from an output folder such as Tests/Content.Tests/bin/Debug/<framework>
        // is the root of the source tree; a different output depth would make this check look at
        // the wrong folder.
        var repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
        Assert.False(SigningKeys.DefaultDevelopmentKeyPath.StartsWith(repo, StringComparison.Ordinal));
    }

    [Fact]
    public void A_public_key_reads_as_pem_and_as_base64_and_verifies_what_the_private_key_signed()
    {
        var path = Path.Combine(folder, "k.pem");
        using var signer = SigningKeys.CreateDevelopmentKey(path);
        var pem = SigningKeys.ExportPublicKeyPem(signer);
        var data = "payload"u8.ToArray();
        var signature = signer.SignData(data, HashAlgorithmName.SHA256);

        using var fromPem = SigningKeys.LoadPublicKey(pem);
        // The same key bytes as in the PEM, but without its header and footer lines.
        using var fromBase64 = SigningKeys.LoadPublicKey(Convert.ToBase64String(signer.ExportSubjectPublicKeyInfo()));
        File.WriteAllText(Path.Combine(folder, "k.pub"), pem);
        using var fromFile = SigningKeys.LoadPublicKeyFile(Path.Combine(folder, "k.pub"));

        // Each loaded form must accept the one signature made by the private key.
        Assert.True(fromPem.VerifyData(data, signature, HashAlgorithmName.SHA256));
        Assert.True(fromBase64.VerifyData(data, signature, HashAlgorithmName.SHA256));
        Assert.True(fromFile.VerifyData(data, signature, HashAlgorithmName.SHA256));
    }

    [Fact]
    public void Refuses_keys_that_are_not_p256_or_not_what_was_asked()
    {
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        using var p256 = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // A complete private key on the wrong curve. The next file has the right curve but no
        // private half, so each is refused for a reason of its own.
        File.WriteAllText(Path.Combine(folder, "p384.pem"), p384.ExportPkcs8PrivateKeyPem());
        File.WriteAllText(Path.Combine(folder, "public-only.pem"), p256.ExportSubjectPublicKeyInfoPem());
        File.WriteAllText(Path.Combine(folder, "junk.pem"), "not a key");

        Assert.Throws<ContentFormatException>(() => SigningKeys.LoadPrivateKeyFile(Path.Combine(folder, "p384.pem")));
        Assert.Throws<ContentFormatException>(() => SigningKeys.LoadPrivateKeyFile(Path.Combine(folder, "public-only.pem")));
        Assert.Throws<ContentFormatException>(() => SigningKeys.LoadPrivateKeyFile(Path.Combine(folder, "junk.pem")));
        Assert.Throws<ContentFormatException>(() => SigningKeys.LoadPublicKey(p384.ExportSubjectPublicKeyInfoPem()));
        Assert.Throws<ContentFormatException>(() => SigningKeys.LoadPublicKey("%%% not base64"));
    }
}
