/*
 * Builds content package versions in memory and writes them to disk for tests, as a delivery
 * folder and optionally as an app's built-in copy. Publishing turns the given bundles into a
 * manifest plus stored bytes, encodes the manifest with the test key, then writes bundles,
 * manifest and, if asked, the version text that makes the version current. The returned record
 * keeps the exact bytes written, and the built-in copy is made from it, so a version must be
 * published before it can be built in. Nothing is cached between calls; the state lives in the
 * folders, where a later write replaces a file of the same name.
 */
using System.Text;

namespace Kiv.Content.Tests.Packages;

/// <summary>One bundle of a fixture version: its assets, and whether its stored file is scrambled.</summary>
internal sealed record FixtureBundle(string Name, IReadOnlyList<(string Address, AssetKind Kind, byte[] Bytes)> Assets, bool Scrambled = false)
{
    /// <summary>
    /// Text is stored as UTF-8 with no byte order mark, so a test can compare an asset's bytes with
    /// Encoding.UTF8.GetBytes directly.
    /// </summary>
    public static FixtureBundle Texts(string name, params (string Address, string Text)[] texts) =>
        new(name, texts.Select(t => (t.Address, AssetKind.Text, Encoding.UTF8.GetBytes(t.Text))).ToList());

    /// <summary>
    /// Returns a copy with the flag set and leaves the receiver plain. The bytes are scrambled only
    /// later, in Build.
    /// </summary>
    public FixtureBundle WithScrambling() => this with { Scrambled = true };
}

/// <summary>What <see cref="PackageFixture.Publish"/> wrote for one version.</summary>
internal sealed class PublishedVersion
{
    public required string Version { get; init; }

    public required PackageManifest Manifest { get; init; }

    public required byte[] ManifestFile { get; init; }

    /// <summary>Stored bytes (scrambled where asked) by bundle name.</summary>
    public required Dictionary<string, byte[]> Stored { get; init; }

    /// <summary>
    /// Throws when no bundle has the name or when two share it, so bundle names must be unique
    /// within a version.
    /// </summary>
    public BundleEntry Entry(string bundleName) => Manifest.Bundles.Single(b => b.BundleName == bundleName);

    public string FileName(string bundleName) => Entry(bundleName).FileName;
}

/// <summary>
/// Writes package versions the way the delivery server lays them out ("CDN/PC/{package}/v1.0/"): bundles, the signed manifest,
/// the version text; and, when asked, the app's built-in copy with its built-in file list.
/// </summary>
internal sealed class PackageFixture(string contentRoot, string packageName = "DefaultPackage")
{
    public string ContentRoot { get; } = contentRoot;

    public string PackageName { get; } = packageName;

    public string Folder => Path.Combine(ContentRoot, "CDN", "PC", PackageName, "v1.0");

    /// <summary>
    /// One list sits beside the package folders rather than inside them, which is why each of its
    /// records names its package.
    /// </summary>
    public static string BuiltinListPath(string builtinDataPath) =>
        Path.Combine(builtinDataPath, ContentNames.BuiltinRootFolder, ContentNames.BuiltinFileList);

    public string RootUrl(string baseAddress) => baseAddress + "/CDN/PC/" + PackageName + "/v1.0";

    public PublishedVersion Publish(string version, params FixtureBundle[] bundles) => Publish(version, makeCurrent: true, bundles);

    public PublishedVersion Publish(string version, bool makeCurrent, params FixtureBundle[] bundles)
    {
        var (manifest, stored) = Build(PackageName, version, bundles);
        var manifestFile = ManifestCodec.Encode(manifest, ContentHarness.Key);
        Directory.CreateDirectory(Folder);
        foreach (var bundle in manifest.Bundles) File.WriteAllBytes(Path.Combine(Folder, bundle.FileName), stored[bundle.BundleName]);
        File.WriteAllBytes(Path.Combine(Folder, ContentNames.ManifestFile(PackageName, version)), manifestFile);
        // With makeCurrent false the new files lie on the server while the version text still
        // names the earlier version, or is absent if none was made current.
        if (makeCurrent) SetCurrentVersionText(version);
        return new PublishedVersion { Version = version, Manifest = manifest, ManifestFile = manifestFile, Stored = stored };
    }

    /// <summary>
    /// Accepts any text, even a version that was never published. The folder must already exist,
    /// since only Publish creates it here.
    /// </summary>
    public void SetCurrentVersionText(string text) => File.WriteAllText(Path.Combine(Folder, ContentNames.VersionFile(PackageName)), text);

    public void WriteServerFile(string fileName, byte[] bytes) => File.WriteAllBytes(Path.Combine(Folder, fileName), bytes);

    /// <summary>The built-in copy of a version with the chosen bundles, listed in the built-in file list.</summary>
    public void WriteBuiltin(string builtinDataPath, PublishedVersion published, params string[] bundleNames)
    {
        // Creating the package folder also creates its parent, where the built-in list is written
        // at the end.
        var folder = Path.Combine(builtinDataPath, ContentNames.BuiltinRootFolder, PackageName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, ContentNames.VersionFile(PackageName)), published.Version);
        File.WriteAllBytes(Path.Combine(folder, ContentNames.ManifestFile(PackageName, published.Version)), published.ManifestFile);
        var records = new List<BuiltinFileRecord>();
        foreach (var name in bundleNames)
        {
            var entry = published.Entry(name);
            File.WriteAllBytes(Path.Combine(folder, entry.FileName), published.Stored[name]);
            // The record carries the CRC of the stored, possibly scrambled, bytes, in the same
            // text form as the manifest entry, so an exact text comparison matches.
            records.Add(new BuiltinFileRecord { PackageName = PackageName, FileName = entry.FileName, FileCRC32 = entry.FileCRC });
        }

        // The list is written whole from this call's records, so a second call drops the earlier
        // records although the files it copied stay in place.
        File.WriteAllBytes(BuiltinListPath(builtinDataPath), BuiltinFileList.Encode(records));
    }

    /// <summary>A manifest and stored files of a version, as the builder makes them (file names carry the stored bytes' hash).</summary>
    public static (PackageManifest Manifest, Dictionary<string, byte[]> Stored) Build(string packageName, string version, IEnumerable<FixtureBundle> bundles)
    {
        var manifest = new PackageManifest { PackageName = packageName, PackageVersion = version };
        var stored = new Dictionary<string, byte[]>();
        foreach (var bundle in bundles)
        {
            // Ordinal order by address makes the archive independent of the order in which a test
            // lists its assets and of the machine's culture.
            var archive = BundleArchive.Write(bundle.Assets.OrderBy(a => a.Address, StringComparer.Ordinal));
            // Taken before scrambling: ContentCRC describes the readable archive, while FileCRC,
            // FileHash and the file name below describe the bytes on disk. For a plain bundle both
            // CRCs cover the same bytes.
            var contentCrc = ContentChecksums.Crc32Of(archive);
            var bytes = archive.ToArray();
            if (bundle.Scrambled) BundleScramble.Apply(bytes, BundleScramble.DefaultKey);
            var hash = ContentChecksums.Sha256Hex(bytes);
            manifest.Bundles.Add(new BundleEntry
            {
                BundleName = bundle.Name,
                FileName = bundle.Name + "_" + hash[..16] + ".bundle",
                FileSize = bytes.Length,
                FileCRC = ContentChecksums.CrcText(ContentChecksums.Crc32Of(bytes)),
                FileHash = hash,
                ContentCRC = contentCrc,
                Encrypted = bundle.Scrambled,
            });
            foreach (var asset in bundle.Assets)
            {
                // The owning entry was added just above, so it is the last one: assets of the
                // first bundle get index 0, those of the second get 1.
                manifest.Assets.Add(new AssetEntry { Address = asset.Address, Kind = asset.Kind, BundleIndex = manifest.Bundles.Count - 1 });
            }

            stored[bundle.Name] = bytes;
        }

        return (manifest, stored);
    }
}
