/*
 * Checks the package builder from raw folders to finished files: how assets are grouped and typed,
 * what is written per platform and for the builtin copy, how versions arise, and what is refused.
 * Tests build from a RawContentFixture, whose files they may first change with Add, and then
 * either inspect the returned manifest or read the output back through the version file, the
 * signed manifest and the bundles. With and Snapshot serve the refusal and comparison tests.
 * Several expected numbers, such as six bundles, come straight from the files the fixture's
 * constructor adds, so a new file there can change them.
 */
using System.Text;
using Kiv.Content.Tests.Bundles;
using Kiv.Content.Tests.Formats;

namespace Kiv.Content.Tests.Build;

public sealed class PackageBuilderTests : IDisposable
{
    private readonly RawContentFixture raw = new();

    public void Dispose() => raw.Dispose();

    /// <summary>
    /// A bundle is named after the world and the first folder below it, in lower case:
    /// MainWorld/Codes/Sub/deep.txt goes to mainworld_codes. Files lying directly in a world go to
    /// its _root bundle.
    /// </summary>
    [Fact]
    public void Groups_one_bundle_per_folder_under_a_world_and_skips_dot_files()
    {
        var manifest = PackageBuilder.Build(raw.Options()).Manifest;

        Assert.Equal(
            ["mainworld_atlas", "mainworld_audio", "mainworld_codes", "mainworld_root", "mainworld_textures", "otherworld_data"],
            manifest.Bundles.Select(b => b.BundleName));
        // An asset holds its bundle as an index into manifest.Bundles, so the order of that list
        // is part of the format. Single also fails if an address is missing or listed twice.
        string BundleOf(string relative) => manifest.Bundles[manifest.Assets.Single(a => a.Address == RawContentFixture.Address(relative)).BundleIndex].BundleName;
        Assert.Equal("mainworld_codes", BundleOf("MainWorld/Codes/Sub/deep.txt"));
        Assert.Equal("mainworld_root", BundleOf("MainWorld/说明.txt"));
        // The fixture adds MainWorld/.hidden and MainWorld/Codes/.git/config, so this covers a dot
        // file and a file inside a dot folder.
        Assert.DoesNotContain(manifest.Assets, a => a.Address.Contains("/.", StringComparison.Ordinal));
        Assert.All(manifest.Bundles, b => Assert.Matches($"^{b.BundleName}_[0-9a-f]{{16}}\\.bundle$", b.FileName));
        // The slice drops the name, the underscore and the extension, leaving the 16 hex digits.
        // They must be the first digits of FileHash, so changed bytes lead to a new file name.
        Assert.All(manifest.Bundles, b => Assert.StartsWith(b.FileName[(b.BundleName.Length + 1)..^".bundle".Length], b.FileHash));
    }

    /// <summary>
    /// The last extension decides: HotUpdate.dll.bytes is Text because of .bytes. The fixture's
    /// click.wav has four bytes, too few for a real sound, so the kind cannot depend on decoding
    /// it.
    /// </summary>
    [Theory]
    [InlineData("MainWorld/Codes/HotUpdate.dll.bytes", AssetKind.Text)]
    [InlineData("MainWorld/Textures/bg.png", AssetKind.Texture)]
    [InlineData("MainWorld/Atlas/Sprites_UI.spriteatlasv2", AssetKind.SpriteAtlas)]
    [InlineData("MainWorld/Audio/click.wav", AssetKind.AudioClip)]
    [InlineData("MainWorld/Audio/AudioMix.mixer", AssetKind.AudioMixer)]
    [InlineData("OtherWorld/Data/a.json", AssetKind.Text)]
    public void Gives_each_file_its_kind_by_extension(string relative, AssetKind kind)
    {
        var manifest = PackageBuilder.Build(raw.Options()).Manifest;
        Assert.Equal(kind, manifest.Assets.Single(a => a.Address == RawContentFixture.Address(relative)).Kind);
    }

    /// <summary>
    /// The atlas source names its picture file, and the build packs that picture into the atlas
    /// asset. Listing the picture separately as well would store it twice.
    /// </summary>
    [Fact]
    public void An_atlas_embeds_its_texture_which_has_no_address_of_its_own()
    {
        var result = PackageBuilder.Build(raw.Options());

        Assert.DoesNotContain(result.Manifest.Assets, a => a.Address.EndsWith("Sprites_UI.png", StringComparison.Ordinal));
        var atlasBundle = result.Manifest.Bundles.Single(b => b.BundleName == "mainworld_atlas");
        var bundle = ContentBundle.LoadFromFile(Path.Combine(raw.ServerFolder(), atlasBundle.FileName), atlasBundle.ContentCRC);
        Assert.True(bundle.TryGetAsset(RawContentFixture.Address("MainWorld/Atlas/Sprites_UI.spriteatlasv2"), out var kind, out var bytes));
        var atlas = SpriteAtlasData.Decode(bytes);
        // The fixture's atlas picture is a solid 4 by 4 image with red 200, so the width and the
        // first pixel byte show that this very picture was embedded.
        Assert.Equal((AssetKind.SpriteAtlas, 4, 200), (kind, atlas.Texture.Width, (int)atlas.Texture.Pixels[0]));
        Assert.NotNull(atlas.GetSprite("ok"));
    }

    /// <summary>
    /// No platform list is passed to the build, so this also pins the four platforms it writes by
    /// default.
    /// </summary>
    [Theory]
    [InlineData("PC")]
    [InlineData("Android")]
    [InlineData("IPhone")]
    [InlineData("WebGL")]
    public void Writes_a_verifiable_package_for_each_platform(string platform)
    {
        var result = PackageBuilder.Build(raw.Options());
        var folder = raw.ServerFolder(platform);

        // Reads the package in the order its files depend on each other: the version file gives
        // the manifest's name, and the manifest gives the bundles' names and checksums.
        var version = VersionText.Parse(File.ReadAllBytes(Path.Combine(folder, "DefaultPackage.version")));
        using var trusted = raw.PublicKey();
        var manifest = ManifestCodec.Decode(File.ReadAllBytes(Path.Combine(folder, $"DefaultPackage_{version}.manifest")), trusted);

        Assert.Equal((result.Version, "DefaultPackage"), (manifest.PackageVersion, manifest.PackageName));
        foreach (var entry in manifest.Bundles)
        {
            var stored = File.ReadAllBytes(Path.Combine(folder, entry.FileName));
            // FileSize, FileCRC and FileHash describe the bytes on disk, while ContentCRC, used
            // for the load below, describes the archive inside. For an unscrambled bundle both
            // views are of the same bytes.
            Assert.Equal(entry.FileSize, stored.LongLength);
            Assert.Equal(entry.FileCRC, ContentChecksums.CrcText(ContentChecksums.Crc32Of(stored)));
            Assert.Equal(entry.FileHash, ContentChecksums.Sha256Hex(stored));
            Assert.False(entry.Encrypted);
            var bundle = ContentBundle.LoadFromFile(Path.Combine(folder, entry.FileName), entry.ContentCRC);
            var mine = manifest.Assets.Where(a => manifest.Bundles[a.BundleIndex] == entry).Select(a => a.Address);
            // Both sides are sorted, so the manifest and the archive must agree on which addresses
            // a bundle holds but not on their order.
            Assert.Equal(mine.Order(StringComparer.Ordinal), bundle.Addresses.Order(StringComparer.Ordinal));
        }

        // Follows one file the whole way, from source folder to the bytes a loaded bundle hands
        // out, to show that packing does not alter them.
        Assert.True(bytesOf("MainWorld/Codes/HotUpdate.dll.bytes").SequenceEqual(File.ReadAllBytes(raw.PathOf("MainWorld/Codes/HotUpdate.dll.bytes"))));

        byte[] bytesOf(string relative)
        {
            var asset = manifest.Assets.Single(a => a.Address == RawContentFixture.Address(relative));
            var entry = manifest.Bundles[asset.BundleIndex];
            ContentBundle.LoadFromFile(Path.Combine(folder, entry.FileName), entry.ContentCRC).TryGetAsset(asset.Address, out _, out var bytes);
            return bytes.ToArray();
        }
    }

    /// <summary>
    /// Scrambling changes the file but not the content. ContentCRC therefore equals that of the
    /// plain build, while FileHash and FileCRC follow the scrambled bytes, and so does the file
    /// name, which carries part of the hash.
    /// </summary>
    [Fact]
    public void A_scrambled_bundle_records_its_stored_form_and_loads_only_through_unscrambling()
    {
        var plain = PackageBuilder.Build(raw.Options()).Manifest.Bundles.Single(b => b.BundleName == "mainworld_codes");
        // A separate output folder keeps the plain build apart. It still lies under the fixture's
        // Root, because "-scrambled" is appended to the last path segment, so Dispose removes it
        // too.
        var result = PackageBuilder.Build(raw.Options(o => new BuildOptions
        {
            ContentRoot = o.ContentRoot, OutputRoot = raw.Out + "-scrambled", SigningKeyPath = o.SigningKeyPath, ScrambledBundles = ["mainworld_codes"],
        }));
        var entry = result.Manifest.Bundles.Single(b => b.BundleName == "mainworld_codes");
        var path = Path.Combine(result.ServerFolders[0], entry.FileName);
        var stored = File.ReadAllBytes(path);

        Assert.True(entry.Encrypted);
        Assert.Equal(plain.ContentCRC, entry.ContentCRC);
        Assert.NotEqual(plain.FileName, entry.FileName);
        Assert.Equal((entry.FileHash, entry.FileCRC), (ContentChecksums.Sha256Hex(stored), ContentChecksums.CrcText(ContentChecksums.Crc32Of(stored))));
        Assert.All(result.Manifest.Bundles.Where(b => b != entry), b => Assert.False(b.Encrypted));

        // The CRC is checked before the archive is parsed, so a scrambled file opened directly
        // gives this message and not a confusing format error.
        Assert.StartsWith("bundle CRC mismatch", Assert.Throws<ContentFormatException>(() => ContentBundle.LoadFromFile(path, entry.ContentCRC)).Message);
        // The stream undoes the scrambling while it is read, so the loader sees plain bytes and
        // the same ContentCRC fits.
        using var unscrambling = new ReadOnlyChunkStream(path, BundleScramble.DefaultKey);
        Assert.Contains(RawContentFixture.Address("MainWorld/Codes/Sub/deep.txt"), ContentBundle.LoadFromStream(unscrambling, entry.ContentCRC, 1024).Addresses);
    }

    /// <summary>
    /// Covers two promises: building again into the same folder changes no file, and building into
    /// another folder gives the same version and bundles, so the output path does not leak into
    /// them.
    /// </summary>
    [Fact]
    public void The_same_input_gives_the_same_bytes_and_a_rebuild_leaves_the_output_as_it_was()
    {
        var first = PackageBuilder.Build(raw.Options());
        var before = Snapshot(raw.Out);
        var second = PackageBuilder.Build(raw.Options());
        var elsewhere = PackageBuilder.Build(raw.Options(o => new BuildOptions { ContentRoot = o.ContentRoot, OutputRoot = raw.Out + "-2", SigningKeyPath = o.SigningKeyPath }));

        // ECDSA signatures normally differ from one signing to the next, so a rebuild that wrote a
        // freshly signed manifest over the old one would fail here.
        Assert.Equal(before, Snapshot(raw.Out));
        Assert.Equal(first.Version, second.Version);
        Assert.Equal(first.Version, elsewhere.Version);
        var bundleFiles = Snapshot(raw.Out).Where(f => f.Key.EndsWith(".bundle", StringComparison.Ordinal));
        // Snapshot keys are paths relative to the output folder, so the same key finds the
        // matching file under the other root.
        Assert.All(bundleFiles, f => Assert.Equal(f.Value, File.ReadAllBytes(Path.Combine(raw.Out + "-2", f.Key))));
        using var trusted = raw.PublicKey();
        // The two manifests were signed separately and their signatures may differ, so the payload
        // text is compared and not the whole file.
        var a = ManifestFixtures.PayloadText(File.ReadAllBytes(Path.Combine(raw.ServerFolder(), first.ManifestFileName)));
        var b = ManifestFixtures.PayloadText(File.ReadAllBytes(Path.Combine(elsewhere.ServerFolders[0], elsewhere.ManifestFileName)));
        Assert.Equal(a, b);
    }

    /// <summary>
    /// Without a Version option the version is computed from the content, so an edited file must
    /// yield another one. The third build has the same edited content as the second and differs
    /// from it by the given version alone.
    /// </summary>
    [Fact]
    public void The_derived_version_follows_the_content_and_an_explicit_one_is_kept()
    {
        var first = PackageBuilder.Build(raw.Options()).Version;
        raw.Add("OtherWorld/Data/a.json", "{\"changed\": true}");
        var changed = PackageBuilder.Build(raw.Options());
        var named = PackageBuilder.Build(raw.Options(o => new BuildOptions { ContentRoot = o.ContentRoot, OutputRoot = o.OutputRoot, SigningKeyPath = o.SigningKeyPath, Version = "2026.12.27.1" }));

        // The version becomes part of the manifest's file name, so a derived one has to pass the
        // safe name check as well.
        Assert.True(ContentNames.IsSafeName(first));
        Assert.NotEqual(first, changed.Version);
        Assert.Equal("2026.12.27.1", named.Version);
        // The version file has a fixed name and is overwritten by each of these builds, so it
        // points to the latest.
        Assert.Equal("2026.12.27.1", File.ReadAllText(Path.Combine(raw.ServerFolder(), "DefaultPackage.version")));
        // Older versions stay on the server for clients that have not updated yet.
        Assert.True(File.Exists(Path.Combine(raw.ServerFolder(), changed.ManifestFileName)));
    }

    /// <summary>
    /// The builtin folder must hold just the two chosen bundles plus the version file and the
    /// manifest, four files in total. The manifest still lists the bundles that were left out.
    /// </summary>
    [Fact]
    public void The_builtin_copy_holds_the_chosen_bundles_their_list_and_the_public_key()
    {
        var result = PackageBuilder.Build(raw.Options(o => new BuildOptions
        {
            ContentRoot = o.ContentRoot, OutputRoot = o.OutputRoot, SigningKeyPath = o.SigningKeyPath,
            BuiltinOutput = raw.Builtin, BuiltinBundles = ["mainworld_codes", "mainworld_root"],
        }));
        var folder = Path.Combine(raw.Builtin, "BuiltinPackages");
        var chosen = result.Manifest.Bundles.Where(b => b.BundleName is "mainworld_codes" or "mainworld_root").ToList();

        Assert.Equal(folder, result.BuiltinFolder);
        Assert.Equal(
            chosen.Select(b => b.FileName).Append("DefaultPackage.version").Append(result.ManifestFileName).Order(StringComparer.Ordinal),
            Directory.GetFiles(Path.Combine(folder, "DefaultPackage")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The file list and the public key sit one level above the package folder. The spelling of
        // BuildinFileManifest.json is part of the expected layout.
        var list = BuiltinFileList.Decode(File.ReadAllBytes(Path.Combine(folder, "BuildinFileManifest.json")));
        // The list must follow the manifest's bundle order, as neither side is sorted here.
        Assert.Equal(chosen.Select(b => ("DefaultPackage", b.FileName, b.FileCRC)), list.Select(r => (r.PackageName, r.FileName, r.FileCRC32)));
        using var trusted = SigningKeys.LoadPublicKeyFile(Path.Combine(folder, "content-signing.pub"));
        Assert.Equal(result.Version, ManifestCodec.Decode(File.ReadAllBytes(Path.Combine(folder, "DefaultPackage", result.ManifestFileName)), trusted).PackageVersion);
    }

    /// <summary>
    /// These options set no OutputRoot, so the builtin copy can be built without server folders.
    /// With no BuiltinBundles given, the copy takes in all bundles, which the counts at the end
    /// rely on.
    /// </summary>
    [Fact]
    public void A_rebuild_of_the_builtin_copy_drops_stale_files_and_keeps_other_packages()
    {
        BuildOptions Builtin(string package, string? version = null) => new()
        {
            ContentRoot = raw.ContentRoot, SigningKeyPath = raw.KeyPath, BuiltinOutput = raw.Builtin, PackageName = package, Version = version,
        };
        // OtherPackage is built first, so the two later builds have something of another package
        // that they must leave in place.
        PackageBuilder.Build(Builtin("OtherPackage"));
        var old = PackageBuilder.Build(Builtin("DefaultPackage", "v1"));
        raw.Add("OtherWorld/Data/a.json", "{\"changed\": true}");
        var current = PackageBuilder.Build(Builtin("DefaultPackage", "v2"));

        var files = Directory.GetFiles(Path.Combine(raw.Builtin, "BuiltinPackages", "DefaultPackage")).Select(Path.GetFileName).ToList();
        Assert.DoesNotContain(old.ManifestFileName, files);
        // The edit to a.json gives otherworld_data a new hash and so a new file name. The old file
        // would stay behind if the rebuild merely added files.
        Assert.DoesNotContain(old.Manifest.Bundles.Single(b => b.BundleName == "otherworld_data").FileName, files);
        var list = BuiltinFileList.Decode(File.ReadAllBytes(Path.Combine(raw.Builtin, "BuiltinPackages", "BuildinFileManifest.json")));
        Assert.Equal(current.Manifest.Bundles.Count, list.Count(r => r.PackageName == "DefaultPackage"));
        // The edit changed a file but added no folder, so both packages have the same number of
        // bundles and one count serves for both.
        Assert.Equal(current.Manifest.Bundles.Count, list.Count(r => r.PackageName == "OtherPackage"));
    }

    /// <summary>
    /// Done counts finished items from 1 up to and including Total. The fixture's content makes six
    /// bundles, and the default build writes four platforms.
    /// </summary>
    [Fact]
    public void Reports_progress_per_bundle_and_per_platform()
    {
        var seen = new List<BuildProgress>();
        PackageBuilder.Build(raw.Options(o => new BuildOptions { ContentRoot = o.ContentRoot, OutputRoot = o.OutputRoot, SigningKeyPath = o.SigningKeyPath, Progress = seen.Add }));

        Assert.Equal(Enumerable.Range(1, 6), seen.Where(p => p.Stage == "bundles").Select(p => p.Done));
        Assert.Equal(Enumerable.Range(1, 4), seen.Where(p => p.Stage == "platforms").Select(p => p.Done));
        Assert.All(seen, p => Assert.InRange(p.Done, 1, p.Total));
    }

    /// <summary>
    /// Each row holds a label, a change to the raw files, an optional change to the options, and
    /// text the error must contain. The sprite row starts at x 3 with width 2 and so ends at 5,
    /// past the texture's width of 4. The folder row puts "codes" beside "Codes", which give the
    /// same lower-case bundle name. The atlas rows show that a texture must exist and lie beside
    /// its atlas.
    /// </summary>
    public static TheoryData<string, Action<RawContentFixture>, Func<BuildOptions, BuildOptions>?, string> Refusals => new()
    {
        { "unknown scrambled bundle", _ => { }, o => With(o, scramble: ["mainworld_nope"]), "mainworld_nope" },
        { "atlas without its texture", r => r.Add("MainWorld/Atlas/Sprites_X.spriteatlasv2", """{"texture": "Sprites_X.png", "sprites": []}"""), null, "does not exist" },
        { "atlas texture in another folder", r => r.Add("MainWorld/Atlas/Sprites_X.spriteatlasv2", """{"texture": "../Textures/bg.png", "sprites": []}"""), null, "same folder" },
        { "sprite outside its texture", r => r.Add("MainWorld/Atlas/Sprites_UI.spriteatlasv2", """{"texture": "Sprites_UI.png", "sprites": [{"name": "a", "x": 3, "y": 0, "width": 2, "height": 1}]}"""), null, "outside" },
        { "broken mixer", r => r.Add("MainWorld/Audio/AudioMix.mixer", "{"), null, "AudioMix.mixer" },
        { "mixer parameter on no group", r => r.Add("MainWorld/Audio/AudioMix.mixer", """{"groups": [{"path": "Master"}], "parameters": [{"name": "bgm", "group": "Master/Music"}]}"""), null, "names the group 'Master/Music', which does not exist" },
        { "folders making one bundle", r => r.Add("MainWorld/codes/x.txt", "x"), null, "both make bundle 'mainworld_codes'" },
        { "file name unfit for an address", r => r.Add("MainWorld/Codes/a\\b.txt", "x"), null, "not a safe relative path" },
        { "unsafe version", _ => { }, o => With(o, version: "../v"), "version '../v'" },
        { "missing key file", _ => { }, o => With(o, key: "/nonexistent/key.pem"), "does not exist" },
        { "missing asset folder", _ => { }, o => With(o, assets: "Assets/Nothing"), "does not exist" },
        { "asset folder outside the root", _ => { }, o => With(o, assets: "../.."), "outside the content root" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refuses_content_or_options_it_cannot_build_naming_the_culprit(string why, Action<RawContentFixture> spoil, Func<BuildOptions, BuildOptions>? adjust, string expected)
    {
        // The label is there to name the row in the test results; the discard marks the parameter
        // as used.
        _ = why;
        // The files must be spoiled before the build runs, since the fixture starts out valid.
        spoil(raw);
        var e = Assert.Throws<PackageBuildException>(() => PackageBuilder.Build(raw.Options(adjust)));
        Assert.Contains(expected, e.Message);
        // The fixture names this folder but does not create it, so its absence shows that the
        // checks ran before anything was written.
        Assert.False(Directory.Exists(raw.Out), "a refused build writes nothing");
    }

    /// <summary>
    /// Makes a new options object, taking the given values and keeping the old one where an
    /// argument is null. Options not listed here fall back to their defaults, so a test that needs
    /// another one carried over has to add it.
    /// </summary>
    private static BuildOptions With(BuildOptions o, string[]? scramble = null, string? version = null, string? key = null, string? assets = null) => new()
    {
        ContentRoot = o.ContentRoot,
        OutputRoot = o.OutputRoot,
        SigningKeyPath = key ?? o.SigningKeyPath,
        ScrambledBundles = scramble ?? o.ScrambledBundles,
        Version = version ?? o.Version,
        AssetFolder = assets ?? o.AssetFolder,
    };

    /// <summary>
    /// Reads the whole folder tree into memory, keyed by relative path in ordinal order, so that
    /// two states or two roots can be compared file by file.
    /// </summary>
    private static SortedDictionary<string, byte[]> Snapshot(string folder) => new(
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes),
        StringComparer.Ordinal);
}
