using System.Security.Cryptography;
using System.Text.Json;

namespace Kiv.Content;

/// <summary>
/// ECDSA signatures differ on every signing, so a rebuild of unchanged content keeps the manifest file already written
/// (when it verifies and says the same) and the output stays byte-identical.
/// </summary>
internal static class SignedManifestFile
{
    public static byte[] Make(PackageManifest manifest, ECDsa key, IEnumerable<string> existingCopies)
    {
        var payload = JsonSerializer.SerializeToUtf8Bytes(manifest, ContentJsonContext.Default.PackageManifest);
        foreach (var path in existingCopies)
        {
            if (!File.Exists(path)) continue;
            var file = File.ReadAllBytes(path);
            try
            {
                var old = ManifestCodec.Decode(file, key);
                if (JsonSerializer.SerializeToUtf8Bytes(old, ContentJsonContext.Default.PackageManifest).AsSpan().SequenceEqual(payload)) return file;
            }
            catch (ContentFormatException)
            {
                // Damaged or signed by another key: replaced below.
            }
        }

        return ManifestCodec.Encode(manifest, key);
    }
}
