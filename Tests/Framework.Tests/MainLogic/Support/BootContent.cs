using System.Text;
using Kiv.Content;
using Kiv.Engine;

namespace Kiv.Framework.Tests.MainLogic;

/// <summary>
/// A copy of the game's raw content (with the built game module) packed the way the app packs it: server copy, built-in
/// copy without bundles, code bundle scrambled, signed with a key of this fixture. Rebuilding after a change gives a new version.
/// </summary>
internal sealed class BootContent
{
    public const string CodesFolder = "Assets/AssetPackage/MainWorld/Codes";

    public BootContent(string root)
    {
        Root = root;
        ContentRoot = Path.Combine(root, "raw");
        ServerRoot = Path.Combine(root, "cdn");
        BuiltinRoot = Path.Combine(root, "builtin");
        KeyPath = Path.Combine(root, "signing.pem");
        CopyFolder(Path.Combine(SourceGame(), "Assets"), Path.Combine(ContentRoot, "Assets"));
        SigningKeys.CreateDevelopmentKey(KeyPath).Dispose();
    }

    public string Root { get; }

    public string ContentRoot { get; }

    public string ServerRoot { get; }

    public string BuiltinRoot { get; }

    public string KeyPath { get; }

    public BuildResult Built { get; private set; } = null!;

    /// <summary>"{server}/CDN/PC/DefaultPackage/v1.0".</summary>
    public string ServerFolder => Path.Combine(ServerRoot, "CDN", "PC", "DefaultPackage", "v1.0");

    public string CodePath(string dllName) => Path.Combine(ContentRoot, CodesFolder, dllName + ".bytes");

    public BuildResult Build()
    {
        Built = PackageBuilder.Build(new BuildOptions
        {
            ContentRoot = ContentRoot,
            OutputRoot = ServerRoot,
            Platforms = [RuntimePlatform.PC],
            SigningKeyPath = KeyPath,
            ScrambledBundles = ["mainworld_codes"],
            BuiltinOutput = BuiltinRoot,
            BuiltinBundles = [],
        });
        return Built;
    }

    public string FileOf(string bundleName) => Built.Manifest.Bundles.Single(b => b.BundleName == bundleName).FileName;

    /// <summary>The module with its entry line's build mark changed (same length, so the image stays valid).</summary>
    public void MarkModule(string from, string to)
    {
        var path = CodePath("HotUpdate.dll");
        var bytes = File.ReadAllBytes(path);
        var old = Encoding.Unicode.GetBytes(from);
        var at = bytes.AsSpan().IndexOf(old);
        Assert.True(at >= 0, $"the module has no text {from}");
        Encoding.Unicode.GetBytes(to).CopyTo(bytes, at);
        File.WriteAllBytes(path, bytes);
    }

    private static string SourceGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kiv.slnx"))) return Path.Combine(dir.FullName, "Game");
        }

        throw new DirectoryNotFoundException("the source tree (Kiv.slnx) is not above the test folder");
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
