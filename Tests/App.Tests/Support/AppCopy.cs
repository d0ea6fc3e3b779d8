using System.Security.Cryptography;
using Kiv.Content;

namespace Kiv.App.Tests;

/// <summary>
/// The built app copied outside the source tree, as it ships, without the content package its build wrote: each test
/// packs its own into the copy, so nothing another test reads is touched. The demo content comes from the source tree.
/// </summary>
internal sealed class AppCopy : IDisposable
{
    private static readonly string[] LeftOut = ["ContentServer", Path.Combine("Builtin", ContentNames.BuiltinRootFolder)];

    public AppCopy()
    {
        Root = Directory.CreateTempSubdirectory("kiv-app-copy-").FullName;
        Folder = Path.Combine(Root, "app");
        CopyFolder(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory), Folder, LeftOut);
    }

    public string Root { get; }

    /// <summary>The app's folder: Kiv.dll and everything beside it.</summary>
    public string Folder { get; }

    public string Builtin => Path.Combine(Folder, "Builtin");

    public static string GameFolder => SourceTree.FindGameFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("the tests run outside the source tree");

    /// <summary>A new P-256 private key in a PEM file of the test's own.</summary>
    public string NewKey(string name)
    {
        var path = Path.Combine(Root, name + ".pem");
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        File.WriteAllText(path, key.ExportPkcs8PrivateKeyPem());
        return path;
    }

    /// <summary>Packs the demo content as the app's build does: the code bundle scrambled, a server copy and/or the built-in copy.</summary>
    public void Pack(string keyPath, string? serverRoot, bool builtin, bool allBundlesBuiltin = false, string? version = null) =>
        PackageBuilder.Build(new BuildOptions
        {
            ContentRoot = GameFolder,
            Version = version,
            OutputRoot = serverRoot,
            Platforms = [Kiv.Engine.RuntimePlatform.PC],
            SigningKeyPath = keyPath,
            ScrambledBundles = ["mainworld_codes"],
            BuiltinOutput = builtin ? Builtin : null,
            BuiltinBundles = allBundlesBuiltin ? null : [],
        });

    public ChildProcess Start(IEnumerable<string> args, string dataFolder) => ChildProcess.Start(
        Path.Combine(Folder, "Kiv.dll"),
        args,
        new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "null", ["KIV_DATA"] = dataFolder });

    public void Dispose() => Directory.Delete(Root, recursive: true);

    /// <summary>Copies a folder with everything under it, but for the folders <paramref name="leftOut"/> names (paths relative to <paramref name="from"/>).</summary>
    public static void CopyFolder(string from, string to, IReadOnlyCollection<string>? leftOut = null, string? top = null)
    {
        top ??= from;
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from))
        {
            if (leftOut?.Contains(Path.GetRelativePath(top, dir)) != true) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)), leftOut, top);
        }
    }
}
