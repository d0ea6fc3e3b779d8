/*
 * Runs the package builder on a small content folder, serves its output and loads the result in
 * host mode. InitializeAsync writes the raw files, signs the build with a newly made key and puts
 * one bundle into the built-in folder; the test then starts the host, updates, downloads the rest
 * and loads from it. The scrambled bundle needs the decryptor passed at the start, and the
 * manifest must verify with the key that the build shipped.
 */
using System.Security.Cryptography;
using Kiv.Content.Server;
using Kiv.Content.Tests.Formats;
using Kiv.Content.Tests.Packages;
using Kiv.Engine;

namespace Kiv.Content.Tests.Downloads;

/// <summary>What the package builder writes, served and loaded the way the app does it: one format, both ends.</summary>
public sealed class BuiltPackageTests : IAsyncLifetime
{
    private readonly ContentHarness h = new();
    private ContentServer server = null!;
    private BuildResult build = null!;

    public async Task InitializeAsync()
    {
        var raw = Path.Combine(h.Root, "Game");
        var world = Path.Combine(raw, "Assets", "AssetPackage", "MainWorld");
        Directory.CreateDirectory(Path.Combine(world, "Codes"));
        Directory.CreateDirectory(Path.Combine(world, "Atlas"));
        File.WriteAllBytes(Path.Combine(world, "Codes", "HotUpdate.dll.bytes"), [0x4D, 0x5A, 1, 2, 3]);
        File.WriteAllBytes(Path.Combine(world, "Atlas", "Sprites_Ui.png"), TinyPng.Solid(4, 4, 0, 255, 0));
        // The pivot (0, 1) is read back in the test, so a swap or a flipped axis between builder
        // and loader would show.
        File.WriteAllText(Path.Combine(world, "Atlas", "Sprites_Ui.spriteatlasv2"), """{"texture":"Sprites_Ui.png","sprites":[{"name":"a","x":0,"y":0,"width":4,"height":2,"pivotX":0,"pivotY":1}]}""");
        File.WriteAllText(Path.Combine(world, "intro.txt"), "hello");

        var keyPath = Path.Combine(h.Root, "signing.pem");
        // A new key for each run differs from any key the harness sets up, so trust has to come
        // from the build itself.
        using (var key = ECDsa.Create(ECCurve.NamedCurves.nistP256)) File.WriteAllText(keyPath, key.ExportPkcs8PrivateKeyPem());
        build = PackageBuilder.Build(new BuildOptions
        {
            ContentRoot = raw,
            Version = "2026.12.27.1",
            OutputRoot = Path.Combine(h.Root, "cdn"),
            Platforms = [RuntimePlatform.PC],
            SigningKeyPath = keyPath,
            ScrambledBundles = ["mainworld_codes"],
            BuiltinOutput = h.BuiltinDataPath,
            BuiltinBundles = ["mainworld_root"],
        });
        server = await ContentServer.StartAsync(Path.Combine(h.Root, "cdn"));
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        h.Dispose();
    }

    [Fact]
    public void A_built_package_initializes_downloads_and_loads_in_host_mode_trusting_the_key_it_shipped()
    {
        // Cleared before the host starts, so that a key left in this static setting cannot verify
        // the manifest instead.
        ContentPackages.TrustedManifestKey = null;
        var query = new ListQuery(h.BuiltinDataPath);
        var package = h.StartHost(server.BaseAddress + "/CDN/PC/DefaultPackage/v1.0", query, new XorFileDecryptor());
        // Checked before the test requests a version from the server.
        Assert.Equal("2026.12.27.1", package.ActiveVersion);

        h.Succeeds(package.UpdateManifest(h.Succeeds(package.RequestVersion()).PackageVersion!));
        var downloader = package.CreateDownloader(10, 2);
        // One bundle ships built in and must not be downloaded, hence the count less one.
        Assert.Equal(build.Manifest.Bundles.Count - 1, downloader.TotalDownloadCount);
        downloader.BeginDownload();
        h.Succeeds(downloader);

        Assert.Equal([0x4D, 0x5A, 1, 2, 3], package.LoadAssetSync<TextData>("Assets/AssetPackage/MainWorld/Codes/HotUpdate.dll.bytes").GetAssetObject<TextData>()!.Bytes);
        Assert.Equal("hello", h.Succeeds(package.LoadAssetAsync<TextData>("Assets/AssetPackage/MainWorld/intro.txt")).GetAssetObject<TextData>()!.Text);
        var atlas = package.LoadAssetSync<SpriteAtlas>("Assets/AssetPackage/MainWorld/Atlas/Sprites_Ui.spriteatlasv2").GetAssetObject<SpriteAtlas>()!;
        Assert.Equal(new System.Numerics.Vector2(0, 1), atlas.GetSprite("a")!.Pivot);
        // Together these show that the built-in bundle was looked up through the query and was not
        // copied into the download cache.
        Assert.Contains(query.Asked, q => q.File.StartsWith("mainworld_root_", StringComparison.Ordinal));
        Assert.DoesNotContain(h.CachedBundleFiles(), f => f.StartsWith("mainworld_root_", StringComparison.Ordinal));
    }
}
