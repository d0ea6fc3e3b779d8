using System.Security.Cryptography;

namespace Kiv.Content;

/// <summary>The ECDSA P-256 keys that sign manifests: a private PEM file for the builder, a public key the app trusts.</summary>
public static class SigningKeys
{
    /// <summary>Name of the public key file the build writes beside the built-in copy.</summary>
    public const string PublicKeyFileName = "content-signing.pub";

    /// <summary>Where development builds keep their generated key: per user, never inside a source tree.</summary>
    public static string DefaultDevelopmentKeyPath =>
        Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "Kiv", "keys", "content-signing-dev.pem");

    /// <summary>Reads a PEM private key ("EC PRIVATE KEY" or PKCS#8 "PRIVATE KEY").</summary>
    public static ECDsa LoadPrivateKeyFile(string path)
    {
        var pem = File.ReadAllText(path);
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            EnsureP256(key);
            // A public-only PEM imports fine; signing would fail later with a vaguer error.
            _ = key.ExportParameters(includePrivateParameters: true);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            key.Dispose();
            throw new ContentFormatException($"'{path}' holds no ECDSA P-256 private key: {e.Message}", e);
        }
        catch
        {
            key.Dispose();
            throw;
        }

        return key;
    }

    /// <summary>Reads a public key given as PEM ("PUBLIC KEY") or as the base64 of its SubjectPublicKeyInfo.</summary>
    public static ECDsa LoadPublicKey(string text)
    {
        var key = ECDsa.Create();
        try
        {
            var trimmed = text.Trim();
            if (trimmed.StartsWith("-----", StringComparison.Ordinal)) key.ImportFromPem(trimmed);
            else key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(trimmed), out _);
            EnsureP256(key);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException or FormatException)
        {
            key.Dispose();
            throw new ContentFormatException("the trusted key is not an ECDSA P-256 public key: " + e.Message, e);
        }
        catch
        {
            key.Dispose();
            throw;
        }

        return key;
    }

    public static ECDsa LoadPublicKeyFile(string path) => LoadPublicKey(File.ReadAllText(path));

    public static string ExportPublicKeyPem(ECDsa key) => key.ExportSubjectPublicKeyInfoPem();

    /// <summary>Loads the key at <paramref name="path"/>, first generating a new P-256 key pair there when the file is missing.</summary>
    public static ECDsa CreateDevelopmentKey(string path)
    {
        if (!File.Exists(path))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var temp = path + ".new";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var writer = new StreamWriter(new FileStream(temp, options)))
            {
                writer.Write(key.ExportPkcs8PrivateKeyPem());
            }

            // Two builds racing to create the key: the first one's key stays, the other one's is dropped.
            try { File.Move(temp, path, overwrite: false); }
            catch (IOException) when (File.Exists(path)) { File.Delete(temp); }
        }

        return LoadPrivateKeyFile(path);
    }

    private static void EnsureP256(ECDsa key)
    {
        var curve = key.ExportParameters(includePrivateParameters: false).Curve;
        if (key.KeySize != 256 || !curve.IsNamed || curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
        {
            throw new CryptographicException("the key is not on the P-256 curve");
        }
    }
}
