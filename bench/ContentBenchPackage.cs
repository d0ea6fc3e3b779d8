/*
 * Supplies the content benchmarks with a published package and a world that can load it. Publish
 * writes the server side to disk; NewWorld and then StartHost set up the client side, with Run
 * ticking the world until each operation ends. The static key ties the halves together: it signs
 * the manifest in Publish and is the one NewWorld tells the package system to trust.
 * ContentPackages is static, so its setup is shared by the whole process rather than held by a
 * world.
 */
using System.Security.Cryptography;
using Kiv.Content;
using Kiv.Engine;

namespace Kiv.Bench;

/// <summary>A package version written the way the delivery server lays it out, and a headless world that loads it in host mode.</summary>
internal static class ContentBenchPackage
{
    public const string Package = "DefaultPackage";
    public const string Version = "1";

    /// <summary>
    /// Generated anew in each process, so a manifest verifies only in the process that published
    /// it.
    /// </summary>
    public static readonly ECDsa Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>"{root}/CDN/PC/DefaultPackage/v1.0".</summary>
    public static string ServerFolder(string contentRoot) => Path.Combine(contentRoot, "CDN", "PC", Package, "v1.0");

    /// <summary>Writes bundles, the signed manifest and the version text; returns the manifest.</summary>
    public static PackageManifest Publish(string contentRoot, IEnumerable<(string Bundle, IReadOnlyList<(string Address, byte[] Bytes)> Assets)> bundles)
    {
        var folder = ServerFolder(contentRoot);
        Directory.CreateDirectory(folder);
        var manifest = new PackageManifest { PackageName = Package, PackageVersion = Version };
        foreach (var (name, assets) in bundles)
        {
            // Ordinal sorting makes the archive independent of the order in which the caller lists
            // the assets.
            var archive = BundleArchive.Write(assets.OrderBy(a => a.Address, StringComparer.Ordinal).Select(a => (a.Address, AssetKind.Text, a.Bytes)));
            var hash = ContentChecksums.Sha256Hex(archive);
            // Name, size and checksums are taken from the finished archive bytes. The file name
            // carries the first 16 hex digits of the hash, so changed content gets a new name.
            var entry = new BundleEntry
            {
                BundleName = name,
                FileName = name + "_" + hash[..16] + ".bundle",
                FileSize = archive.Length,
                FileCRC = ContentChecksums.CrcText(ContentChecksums.Crc32Of(archive)),
                FileHash = hash,
                ContentCRC = ContentChecksums.Crc32Of(archive),
            };
            File.WriteAllBytes(Path.Combine(folder, entry.FileName), archive);
            manifest.Bundles.Add(entry);
            // The entry was added just before, so Count - 1 is its own index: 0 for the assets of
            // the first bundle, 1 for those of the second. Adding the assets earlier would point
            // them at the wrong bundle.
            foreach (var (address, _) in assets) manifest.Assets.Add(new AssetEntry { Address = address, Kind = AssetKind.Text, BundleIndex = manifest.Bundles.Count - 1 });
        }

        // Encoded after the loop, since the signature has to cover the complete lists of bundles
        // and assets.
        File.WriteAllBytes(Path.Combine(folder, ContentNames.ManifestFile(Package, Version)), ManifestCodec.Encode(manifest, Key));
        File.WriteAllText(Path.Combine(folder, ContentNames.VersionFile(Package)), Version);
        return manifest;
    }

    public static World NewWorld(string dataRoot)
    {
        var world = new World(new EngineLogState());
        // Both folders lie under the caller's data root, so a benchmark can find the cache there
        // and delete it.
        world.Settings.PersistentDataPath = Path.Combine(dataRoot, "persistent");
        world.Settings.BuiltinDataPath = Path.Combine(dataRoot, "builtin");
        ContentPackages.Initialize();
        ContentPackages.TrustedManifestKey = Key;
        return world;
    }

    /// <summary>The package in host mode with the published manifest active.</summary>
    public static ContentPackage StartHost(World world, string rootUrl)
    {
        var package = ContentPackages.CreatePackage(Package);
        ContentPackages.SetDefaultPackage(package);
        // Run returns only after success, so the manifest is requested from a package that has
        // finished initializing.
        Run(world, package.Initialize(new HostSetup { RemoteLocator = new Locator(rootUrl) }));
        Run(world, package.UpdateManifest(Version));
        return package;
    }

    /// <summary>Ticks at most ~1000 frames a second until the operation ends; throws when it failed.</summary>
    public static void Run(World world, ContentOperation operation)
    {
        while (!operation.IsDone)
        {
            // Each tick advances the world by a fixed 1/60 s whatever time really passed, so world
            // time can run faster than the clock. An operation that is already done gets no tick.
            world.Tick(1f / 60f);
            // The second check spares a finished operation the extra sleep, which would count
            // towards the measured time.
            if (!operation.IsDone) Thread.Sleep(1);
        }

        // Turns a failed operation into an exception, so a benchmark cannot report a time for work
        // that did not succeed.
        if (operation.Status != OperationStatus.Succeed) throw new InvalidOperationException(operation.Error);
    }

    private sealed class Locator(string root) : IRemoteFileLocator
    {
        public string GetRemoteMainURL(string fileName) => root + "/" + fileName;

        /// <summary>
        /// The same address as the main one, so falling back leads to the same server.
        /// </summary>
        public string GetRemoteFallbackURL(string fileName) => root + "/" + fileName;
    }
}
