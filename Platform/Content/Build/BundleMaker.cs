/*
 * Packs one planned bundle in memory and describes it for the manifest. Make loads each asset
 * through Read, writes the archive, scrambles it if asked, then hashes it. The entry therefore
 * holds two views: ContentCRC covers the plain archive, while size, FileCRC, FileHash and file
 * name describe the stored bytes.
 */
using System.Text.Json;

namespace Kiv.Content;

/// <summary>Turns a planned bundle into its stored bytes: archive, optional scrambling, checksums, hash-carrying file name.</summary>
internal static class BundleMaker
{
    public static BuiltBundle Make(PlannedBundle bundle, bool scramble, byte key)
    {
        var entries = bundle.Assets.Select(a => (a.Address, a.Kind, Read(a))).ToList();
        var archive = BundleArchive.Write(entries);
        // Must run before Apply, which changes this same array in place.
        var contentCrc = ContentChecksums.Crc32Of(archive);
        if (scramble) BundleScramble.Apply(archive, key);

        var hash = ContentChecksums.Sha256Hex(archive);
        var entry = new BundleEntry
        {
            BundleName = bundle.Name,
            FileName = ContentNames.BundleFile(bundle.Name, hash),
            FileSize = archive.LongLength,
            FileCRC = ContentChecksums.CrcText(ContentChecksums.Crc32Of(archive)),
            FileHash = hash,
            ContentCRC = contentCrc,
            Encrypted = scramble,
        };
        return new BuiltBundle(entry, archive);
    }

    private static byte[] Read(PlannedAsset asset)
    {
        var bytes = File.ReadAllBytes(asset.SourcePath);
        try
        {
            switch (asset.Kind)
            {
                case AssetKind.SpriteAtlas:
                    var payload = SpriteAtlasData.Pack(bytes, File.ReadAllBytes(asset.AtlasTexturePath!));
                    // Decoding once here turns a sprite outside its texture or a broken PNG into a build error, not a load error.
                    _ = SpriteAtlasData.Decode(payload, asset.Address);
                    return payload;
                case AssetKind.AudioMixer:
                    // Decoded only so that a bad mixer fails the build; the raw bytes are stored.
                    _ = MixerCodec.Decode(bytes, asset.Address);
                    return bytes;
                default:
                    return bytes;
            }
        }
        catch (Exception e) when (e is ContentFormatException or JsonException)
        {
            // For an atlas this names SourcePath even when the embedded PNG is at fault. I/O
            // errors aren't caught and reach the caller unwrapped.
            throw new PackageBuildException($"'{asset.SourcePath}': {e.Message}", e);
        }
    }
}
