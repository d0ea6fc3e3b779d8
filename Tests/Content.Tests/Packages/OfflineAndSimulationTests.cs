/*
 * Covers the play modes that need no server: offline mode over built-in files, and editor
 * simulation over a raw content folder, together with the platforms and settings that refuse a
 * mode. The offline tests publish and sign a version, write it to the built-in folder and only
 * then initialize a package. The harness configures static package state, such as the trusted key,
 * so a test that needs another value sets it before Initialize. Refusals come in two forms: a
 * wrong platform throws from the call itself, while a bad signature fails the operation.
 */
using Kiv.Content.Tests.Formats;
using Kiv.Engine;

namespace Kiv.Content.Tests.Packages;

public sealed class OfflineAndSimulationTests : IDisposable
{
    private const string Text = "Assets/AssetPackage/MainWorld/Codes/HotUpdate.dll.bytes";
    private const string Scrambled = "Assets/AssetPackage/MainWorld/Secret/key.txt";

    /// <summary>
    /// Not readonly, because the simulation test swaps in an editor harness; Dispose then cleans up
    /// whichever is current.
    /// </summary>
    private ContentHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Publishes one plain and one scrambled bundle and writes both to the built-in folder, so a
    /// test can tell decryption trouble from general load trouble.
    /// </summary>
    private PublishedVersion PublishBuiltin()
    {
        var fixture = new PackageFixture(Path.Combine(h.Root, "server"));
        var v = fixture.Publish(
            "2026.12.27.1",
            FixtureBundle.Texts("mainworld_codes", (Text, "module bytes")),
            FixtureBundle.Texts("mainworld_secret", (Scrambled, "hidden")).WithScrambling());
        fixture.WriteBuiltin(h.BuiltinDataPath, v, "mainworld_codes", "mainworld_secret");
        return v;
    }

    [Fact]
    public void Offline_mode_loads_built_in_files_and_scrambled_ones_through_the_decryption_service()
    {
        PublishBuiltin();
        var decryptor = new XorFileDecryptor();
        var package = ContentPackages.CreatePackage("DefaultPackage");
        h.Succeeds(package.Initialize(new OfflineSetup { Decryptor = decryptor }));

        Assert.Equal("module bytes", package.LoadAssetSync<TextData>(Text).GetAssetObject<TextData>()!.Text);
        var secret = h.Succeeds(package.LoadAssetAsync<TextData>(Scrambled));
        Assert.Equal("hidden", secret.GetAssetObject<TextData>()!.Text);
        // Two bundles were loaded but the decryptor handed out only one result, so the plain
        // bundle never went through it.
        Assert.Single(decryptor.HandedOut);
        // Built-in bundles are read without being copied to the download cache.
        Assert.Empty(h.CachedBundleFiles());
    }

    [Fact]
    public void Offline_mode_with_a_service_that_cannot_decrypt_fails_the_scrambled_load_and_keeps_the_others()
    {
        PublishBuiltin();
        var package = ContentPackages.CreatePackage("DefaultPackage");
        h.Succeeds(package.Initialize(new OfflineSetup { Decryptor = new RefusingDecryptor() }));

        var load = package.LoadAssetAsync<TextData>(Scrambled);
        var error = h.Fails(load);
        Assert.StartsWith("bundle mainworld_secret (mainworld_secret_", error);
        // The default message can vary with the runtime's language, so it is taken from a fresh
        // instance instead of written out.
        Assert.Contains(new NotImplementedException().Message, error);
        // A service that throws what no content failure throws is a bug: its stack is logged.
        h.AssertFailureLoggedItsStack(load);
        // The failed bundle leaves the package usable: the plain one still loads.
        Assert.NotNull(package.LoadAssetSync<TextData>(Text).AssetObject);
    }

    [Fact]
    public void Offline_mode_refuses_a_built_in_manifest_signed_by_another_key()
    {
        PublishBuiltin();
        // The manifest was signed with ContentHarness.Key, so trusting the other key makes a valid
        // signature fail. It is set before Initialize, which does the check.
        ContentPackages.TrustedManifestKey = ContentHarness.OtherKey;
        var package = ContentPackages.CreatePackage("DefaultPackage");
        var error = h.Fails(package.Initialize(new OfflineSetup()));
        Assert.Contains("manifest signature does not match the trusted key", error);
    }

    [Fact]
    public void Without_a_trusted_key_setting_the_public_key_among_the_built_in_files_is_trusted()
    {
        PublishBuiltin();
        File.WriteAllText(Path.Combine(h.BuiltinDataPath, ContentNames.BuiltinRootFolder, SigningKeys.PublicKeyFileName), SigningKeys.ExportPublicKeyPem(ContentHarness.Key));
        // Clears the key the harness set; otherwise the test would pass without the key file being
        // read.
        ContentPackages.TrustedManifestKey = null;
        var package = ContentPackages.CreatePackage("DefaultPackage");
        h.Succeeds(package.Initialize(new OfflineSetup()));
    }

    [Fact]
    public void Web_mode_is_refused_on_another_platform()
    {
        var package = ContentPackages.CreatePackage("DefaultPackage");
        // The refusal is thrown at the call, so no operation exists to run, and InitializeStatus
        // stays None.
        var e = Assert.Throws<InvalidOperationException>(() => package.Initialize(new WebSetup()));
        Assert.Equal("web play mode runs only on the WebGL platform, not on PC", e.Message);
        Assert.Equal(OperationStatus.None, package.InitializeStatus);
    }

    [Fact]
    public void Editor_simulation_is_refused_outside_the_editor()
    {
        // With a root set, the refusal can only come from not being in the editor, not from a
        // missing folder setting.
        ContentPackages.RawContentRoot = h.Root;
        var build = Assert.Throws<InvalidOperationException>(() => ContentPackages.SimulateBuild("DefaultPackage"));
        Assert.Contains("only in the editor", build.Message);
        var package = ContentPackages.CreatePackage("DefaultPackage");
        var init = Assert.Throws<InvalidOperationException>(() => package.Initialize(new SimulatedSetup("any")));
        Assert.Contains("only in the editor", init.Message);
    }

    [Fact]
    public void Editor_simulation_loads_the_raw_content_folder_without_bundles()
    {
        // The old harness goes first, because its Dispose resets the static package system and
        // would wipe what the new one has just set up.
        h.Dispose();
        h = new ContentHarness(isEditor: true);
        var raw = Path.Combine(h.Root, "Game");
        var world = Path.Combine(raw, "Assets", "AssetPackage", "MainWorld");
        Directory.CreateDirectory(Path.Combine(world, "Codes"));
        Directory.CreateDirectory(Path.Combine(world, "Atlas"));
        File.WriteAllText(Path.Combine(world, "Codes", "HotUpdate.dll.bytes"), "module");
        // This file and outside.txt below are bait: one lies in the asset folder under a dotted
        // name, the other outside it, and neither may become an asset.
        File.WriteAllText(Path.Combine(world, "Codes", ".hidden"), "not an asset");
        File.WriteAllBytes(Path.Combine(world, "Atlas", "Sprites_Ui.png"), TinyPng.Solid(8, 4, 255, 0, 0));
        File.WriteAllText(
            Path.Combine(world, "Atlas", "Sprites_Ui.spriteatlasv2"),
            """{"texture":"Sprites_Ui.png","sprites":[{"name":"dot","x":1,"y":1,"width":2,"height":2,"pivotX":0.5,"pivotY":0.5}]}""");
        File.WriteAllText(Path.Combine(raw, "outside.txt"), "not in the asset folder");

        // Set before SimulateBuild, whose returned manifest path is what SimulatedSetup needs.
        ContentPackages.RawContentRoot = raw;
        var manifestPath = ContentPackages.SimulateBuild("DefaultPackage");
        var package = ContentPackages.CreatePackage("DefaultPackage");
        var init = h.Succeeds(package.Initialize(new SimulatedSetup(manifestPath)));

        Assert.Equal("Simulate", init.PackageVersion);
        Assert.Equal("module", package.LoadAssetSync<TextData>("Assets/AssetPackage/MainWorld/Codes/HotUpdate.dll.bytes").GetAssetObject<TextData>()!.Text);
        var atlas = h.Succeeds(package.LoadAssetAsync<SpriteAtlas>("Assets/AssetPackage/MainWorld/Atlas/Sprites_Ui.spriteatlasv2")).GetAssetObject<SpriteAtlas>()!;
        // The width comes from the atlas JSON, 2, and not from the 8-pixel-wide image.
        Assert.Equal(2f, atlas.GetSprite("dot")!.Region.Width);
        Assert.False(package.ContainsAsset("Assets/AssetPackage/MainWorld/Codes/.hidden"));
        Assert.False(package.ContainsAsset("outside.txt"));

        var all = h.Succeeds(package.LoadAllAssetsAsync<EngineObject>("Assets/AssetPackage/MainWorld"));
        // Names drop only the last extension, so HotUpdate.dll.bytes becomes HotUpdate.dll. The
        // list is sorted first, so load order does not matter.
        Assert.Equal(["HotUpdate.dll", "Sprites_Ui"], all.AllAssetObjects.Select(o => o.Name).Order(StringComparer.Ordinal));
        Assert.False(package.ContainsAsset("Assets/AssetPackage/MainWorld/Atlas/Sprites_Ui.png")); // inside its atlas, as in a build

        // Simulation serves any version and downloads nothing.
        Assert.Equal("Simulate", h.Succeeds(package.RequestVersion()).PackageVersion);
        h.Succeeds(package.UpdateManifest("Simulate"));
        Assert.Equal(0, package.CreateDownloader(10, 2).TotalDownloadCount);
        Assert.Empty(h.CachedBundleFiles());
    }
}
