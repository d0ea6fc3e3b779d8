/*
 * Creates a valid content tree and a fresh signing key under one temp folder, so that each test
 * can build, spoil or extend it on its own. The constructor writes the inputs through Add, Options
 * points a build at them, and ServerFolder and PublicKey locate and verify the result. Output
 * paths lie under Root as well, so Dispose clears inputs and outputs together.
 */
using System.Security.Cryptography;
using System.Text;
using Kiv.Content.Tests.Formats;

namespace Kiv.Content.Tests.Build;

/// <summary>A small raw content folder with every kind of asset, and a signing key, in a temp folder.</summary>
public sealed class RawContentFixture : IDisposable
{
    public const string Assets = "Assets/AssetPackage";

    public RawContentFixture()
    {
        Root = Directory.CreateTempSubdirectory("kiv-build-").FullName;
        ContentRoot = Path.Combine(Root, "Game");
        KeyPath = Path.Combine(Root, "keys", "signing.pem");
        Directory.CreateDirectory(Path.GetDirectoryName(KeyPath)!);
        using (var key = ECDsa.Create(ECCurve.NamedCurves.nistP256)) File.WriteAllText(KeyPath, key.ExportPkcs8PrivateKeyPem());

        // The cast wraps at 256, so i = 20 gives 260 and is stored as 4.
        Add("MainWorld/Codes/HotUpdate.dll.bytes", Enumerable.Range(0, 3000).Select(i => (byte)(i * 13)).ToArray());
        Add("MainWorld/Codes/Sub/deep.txt", "deep");
        Add("MainWorld/Atlas/Sprites_UI.spriteatlasv2",
            """{"texture": "Sprites_UI.png", "sprites": [{"name": "ok", "x": 0, "y": 0, "width": 2, "height": 2, "pivotX": 0.5, "pivotY": 0.5}]}""");
        Add("MainWorld/Atlas/Sprites_UI.png", TinyPng.Solid(4, 4, 200, 0, 0));
        Add("MainWorld/Textures/bg.png", TinyPng.Solid(2, 2, 0, 0, 200));
        Add("MainWorld/Audio/click.wav", [82, 73, 70, 70]);
        Add("MainWorld/Audio/AudioMix.mixer",
            """{"groups": [{"path": "Master"}, {"path": "Master/Sound"}, {"path": "Master/Music"}], "parameters": [{"name": "Sound", "group": "Master/Sound"}, {"name": "bgm", "group": "Master/Music"}]}""");
        Add("MainWorld/说明.txt", "world root file");
        // The two dot entries must not reach a package; the grouping test looks for them.
        Add("MainWorld/.hidden", "skip me");
        Add("MainWorld/Codes/.git/config", "skip me too");
        Add("OtherWorld/Data/a.json", "{}");
    }

    public string Root { get; }

    public string ContentRoot { get; }

    public string KeyPath { get; }

    /// <summary>
    /// Named but not created here, so tests can tell whether a build wrote anything.
    /// </summary>
    public string Out => Path.Combine(Root, "out");

    public string Builtin => Path.Combine(Root, "builtin");

    public static string Address(string relative) => Assets + "/" + relative;

    public string PathOf(string relative) => Path.Combine(ContentRoot, Assets, relative);

    public void Add(string relative, string text) => Add(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing folders and overwrites an existing file, which tests use to change content
    /// between builds.
    /// </summary>
    public void Add(string relative, byte[] bytes)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The result of adjust replaces the defaults entirely, so it must copy over the paths it wants
    /// to keep.
    /// </summary>
    public BuildOptions Options(Func<BuildOptions, BuildOptions>? adjust = null)
    {
        var options = new BuildOptions { ContentRoot = ContentRoot, OutputRoot = Out, SigningKeyPath = KeyPath };
        return adjust is null ? options : adjust(options);
    }

    /// <summary>
    /// The last segment is fixed and does not follow the package version.
    /// </summary>
    public string ServerFolder(string platform = "PC") => Path.Combine(Out, "CDN", platform, "DefaultPackage", "v1.0");

    /// <summary>
    /// The caller owns the returned key and must dispose it.
    /// </summary>
    public ECDsa PublicKey()
    {
        using var key = SigningKeys.LoadPrivateKeyFile(KeyPath);
        return SigningKeys.LoadPublicKey(SigningKeys.ExportPublicKeyPem(key));
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
