using System.Security.Cryptography;
using Kiv.Content;
using Kiv.Content.Tests.Formats;
using Kiv.Engine;

namespace Kiv.Framework.Tests.MainLogic.Manager;

/// <summary>
/// Raw content built once into a signed package by the pack tool's builder, served on loopback: the server copy under
/// "cdn", a built-in copy with the manifest and no bundles (so host-mode loads fetch), and the raw folder itself for editor
/// simulation. One file exists only in the raw folder, so a load shows which of the two it reached.
/// </summary>
public sealed class BuiltContent : IAsyncLifetime
{
    public const string Text = "Assets/AssetPackage/MainWorld/intro.txt";
    public const string RawOnlyText = "Assets/AssetPackage/MainWorld/raw-only.txt";
    public const string Missing = "Assets/AssetPackage/MainWorld/missing.txt";

    public string Root { get; } = Directory.CreateTempSubdirectory("kiv-res-").FullName;

    public string RawRoot => Path.Combine(Root, "Game");

    public string Builtin => Path.Combine(Root, "builtin");

    public FaultyServer Server { get; private set; } = null!;

    public string RootUrl => Server.BaseAddress + "/CDN/PC/DefaultPackage/v1.0";

    public async Task InitializeAsync()
    {
        Add("MainWorld/intro.txt", "hello"u8.ToArray());
        Add("MainWorld/Atlas/Sprites_UI.png", TinyPng.Solid(4, 4, 0, 255, 0));
        Add("MainWorld/Atlas/Sprites_UI.spriteatlasv2",
            """{"texture":"Sprites_UI.png","sprites":[{"name":"ok","x":0,"y":0,"width":2,"height":2,"pivotX":0.5,"pivotY":0.5}]}"""u8.ToArray());

        var keyPath = Path.Combine(Root, "signing.pem");
        using (var key = ECDsa.Create(ECCurve.NamedCurves.nistP256)) File.WriteAllText(keyPath, key.ExportPkcs8PrivateKeyPem());
        PackageBuilder.Build(new BuildOptions
        {
            ContentRoot = RawRoot,
            OutputRoot = Path.Combine(Root, "cdn"),
            Platforms = [RuntimePlatform.PC],
            SigningKeyPath = keyPath,
            BuiltinOutput = Builtin,
            BuiltinBundles = [],
        });
        Add("MainWorld/raw-only.txt", "raw"u8.ToArray());
        Server = await FaultyServer.StartAsync(Path.Combine(Root, "cdn"));
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }

    private void Add(string relative, byte[] bytes)
    {
        var path = Path.Combine(RawRoot, "Assets", "AssetPackage", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}

/// <summary>How a test's package is reached: its setup and whether the run is a development run (the editor flag).</summary>
public sealed record PackageMode(string Name, bool IsEditor, Func<BuiltContent, string, PackageSetup> Setup)
{
    public static readonly PackageMode Simulation = new("editor simulation", true, (_, name) => new SimulatedSetup(ContentPackages.SimulateBuild(name)));

    public static readonly PackageMode Host = new("host", false, (content, _) => new HostSetup { RemoteLocator = new RootLocator(content.RootUrl) });

    public override string ToString() => Name;
}

/// <summary>Root + "/" + file name, as the game's remote service builds addresses.</summary>
public sealed class RootLocator(string root) : IRemoteFileLocator
{
    public string GetRemoteMainURL(string fileName) => root + "/" + fileName;

    public string GetRemoteFallbackURL(string fileName) => root + "/" + fileName;
}
