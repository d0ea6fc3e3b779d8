/*
 * Runs the BuildContentPackage target through a child msbuild and judges it by exit code, printed
 * output and the files left behind. The constructor lays out a private root holding a content copy
 * and a signing key, and RunStep points the build's output, intermediate and game folders there.
 * Steps is an ordered script, not a set of independent cases: one test plays it against a single
 * root, so an entry's expectation depends on what the entries before it built. Helpers read bundle
 * counts and the shipped public key back from the packed folders.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Kiv.Content;

namespace Kiv.App.Tests;

/// <summary>
/// The app build's package step, run alone on a copy of the demo content into folders of the test's own, so the
/// outputs other tests read stay untouched: it packs again when, and only when, something it packs from changed.
/// </summary>
public sealed class ContentPackageStepTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kiv-package-step-").FullName;

    /// <summary>
    /// xUnit builds a new instance per test case, so the script and both bad-key cases each start
    /// with a fresh copy and nothing packed.
    /// </summary>
    public ContentPackageStepTests()
    {
        AppCopy.CopyFolder(Path.Combine(AppCopy.GameFolder, "Assets", "AssetPackage"), Path.Combine(Game, "Assets", "AssetPackage"));
        WriteKey(Key);
    }

    private string Game => Path.Combine(root, "Game");

    private string Assets => Path.Combine(Game, "Assets", "AssetPackage");

    private string Key => Path.Combine(root, "keys", "release.pem");

    private string Builtin => Path.Combine(root, "bin", "Builtin", ContentNames.BuiltinRootFolder);

    private string Served => Path.Combine(root, "bin", "ContentServer", "CDN", "PC", "DefaultPackage", "v1.0");

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Change runs before the build and Check after it; null means there is nothing to do.
    /// Properties are msbuild settings as Name=value, and Packs says whether this run must pack or
    /// skip.
    /// </summary>
    public sealed record Step(string What, Action<ContentPackageStepTests>? Change, string[] Properties, bool Packs, Action<ContentPackageStepTests>? Check = null)
    {
        public override string ToString() => What;
    }

    /// <summary>
    /// Order matters: "nothing changed" and "again" entries expect a skip because the entry before
    /// them used the same settings and files. The deletion entry removes the file its predecessor
    /// added, a change that the timestamps of the remaining files would not show. For "a new key at
    /// the same path" the property text stays the same and just the key file differs.
    /// </summary>
    public static IEnumerable<Step> Steps(string key) =>
    [
        new("first build", null, [], Packs: true, t => Assert.Equal(0, t.BuiltinBundles())),
        new("nothing changed", null, [], Packs: false),
        new("BuiltinBundles=all", null, ["BuiltinBundles=all"], Packs: true, t => Assert.Equal(t.ServedBundles(), t.BuiltinBundles())),
        new("all again", null, ["BuiltinBundles=all"], Packs: false),
        new("back to a plain build", null, [], Packs: true, t => Assert.Equal(0, t.BuiltinBundles())),
        new("a content file touched", t => Touch(Path.Combine(t.Assets, "UI", "Panel.png")), [], Packs: true),
        new("a generated code file rewritten", t => Touch(Path.Combine(t.Assets, "MainWorld", "Codes", "HotUpdate.dll.bytes")), [], Packs: true),
        new("a content file added", t => File.WriteAllText(Path.Combine(t.Assets, "UI", "extra.txt"), "extra"), [], Packs: true),
        new("that file deleted", t => File.Delete(Path.Combine(t.Assets, "UI", "extra.txt")), [], Packs: true),
        new("nothing changed after all that", null, [], Packs: false),
        new("a signing key given", null, ["ContentSigningKey=" + key], Packs: true, t => Assert.Equal(PublicKeyOf(t.Key), t.ShippedKey())),
        new("the same key again", null, ["ContentSigningKey=" + key], Packs: false),
        new("a new key at the same path", t => WriteKey(t.Key), ["ContentSigningKey=" + key], Packs: true, t => Assert.Equal(PublicKeyOf(t.Key), t.ShippedKey())),
        new("the key left out", null, [], Packs: true, t => Assert.NotEqual(PublicKeyOf(t.Key), t.ShippedKey())),
    ];

    [Fact]
    public void The_step_packs_again_exactly_when_the_content_the_code_files_or_the_settings_changed()
    {
        foreach (var step in Steps(Key))
        {
            step.Change?.Invoke(this);
            var (code, output) = RunStep(step.Properties);
            Assert.True(code == 0, $"{step}: the step failed with {code}:\n{output}");
            // Packing is recognised by this phrase in the build output, so rewording the pack
            // tool's message breaks the test. The comparison works both ways: a skip where a pack
            // was due fails as well.
            Assert.True(output.Contains("Built DefaultPackage version", StringComparison.Ordinal) == step.Packs, $"{step}: expected it {(step.Packs ? "to pack" : "to skip")}:\n{output}");
            step.Check?.Invoke(this);
        }
    }

    [Theory]
    [InlineData("keys/release.pem", "ContentSigningKey needs an absolute path")]
    [InlineData("/nonexistent/release.pem", "ContentSigningKey names '/nonexistent/release.pem', which does not exist")]
    public void A_key_setting_that_names_no_usable_file_fails_the_build_with_a_reason(string key, string reason)
    {
        // The relative case fails although keys/release.pem does exist under the working
        // directory, so it is the relative form that is refused.
        var (code, output) = RunStep(["ContentSigningKey=" + key]);
        Assert.NotEqual(0, code);
        Assert.Contains(reason, output);
        // The built-in folder must not exist, which shows the refusal came before any package was
        // written there.
        Assert.False(Directory.Exists(Builtin));
    }

    /// <summary>
    /// Changes the timestamp and leaves the bytes alone, so the step must react to the time. The
    /// file has to exist already, or this throws.
    /// </summary>
    private static void Touch(string path) => File.SetLastWriteTimeUtc(path, DateTime.UtcNow);

    /// <summary>
    /// Generates a new random P-256 key on each call and overwrites the file, so a second call at
    /// the same path changes the public key too.
    /// </summary>
    private static void WriteKey(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        File.WriteAllText(path, key.ExportPkcs8PrivateKeyPem());
    }

    /// <summary>
    /// Derives the public half in the same PEM form as the shipped file, so the two can be compared
    /// as plain strings.
    /// </summary>
    private static string PublicKeyOf(string privateKeyPath)
    {
        using var key = SigningKeys.LoadPrivateKeyFile(privateKeyPath);
        return SigningKeys.ExportPublicKeyPem(key);
    }

    /// <summary>
    /// A missing package folder throws here, so a count of 0 means the package was written without
    /// bundles.
    /// </summary>
    private int BuiltinBundles() => Directory.GetFiles(Path.Combine(Builtin, "DefaultPackage"), "*.bundle").Length;

    /// <summary>The bundles the current served manifest names (the served folder keeps those of earlier packs too).</summary>
    private int ServedBundles()
    {
        var version = File.ReadAllText(Path.Combine(Served, "DefaultPackage.version")).Trim();
        var manifest = File.ReadAllText(Path.Combine(Served, $"DefaultPackage_{version}.manifest"));
        // The quotes are part of the search, so a.bundle is not counted because the manifest names
        // "extra.bundle".
        return Directory.GetFiles(Served, "*.bundle").Count(b => manifest.Contains('"' + Path.GetFileName(b) + '"', StringComparison.Ordinal));
    }

    private string ShippedKey() => File.ReadAllText(Path.Combine(Builtin, SigningKeys.PublicKeyFileName));

    /// <summary>Only the package target, with the output, intermediate and content folders moved into the test's own.</summary>
    private (int Code, string Output) RunStep(IEnumerable<string> properties)
    {
        // App sits beside the Game folder, so the project path starts from that folder's parent.
        // For bin/Debug/net/ the configuration below comes out as Debug: trim the slash, take the
        // parent, take its name.
        var project = Path.Combine(Path.GetDirectoryName(AppCopy.GameFolder)!, "App", "App.csproj");
        // The test's output folder is bin/{configuration}/{framework}/: the package step finds the pack tool of the same configuration.
        var configuration = Path.GetFileName(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)))!;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        // Properties given on the command line override the project's own values, which is what
        // moves the build into the test's root. The two folder properties end in a slash because
        // msbuild joins file names straight onto them.
        string[] args =
        [
            "msbuild", project, "-t:BuildContentPackage", "-nologo", "-nodeReuse:false", "-v:n",
            "-p:Configuration=" + configuration,
            "-p:OutDir=" + Path.Combine(root, "bin") + "/",
            "-p:IntermediateOutputPath=" + Path.Combine(root, "obj") + "/",
            "-p:GameFolder=" + Game,
            .. properties.Select(p => "-p:" + p),
        ];
        foreach (var arg in args) start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        // Both streams are read while the child runs; waiting first could hang once a full pipe
        // blocks the child.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Eventually.Deadline))
        {
            // The whole tree is killed because a surviving grandchild could hold the pipes open
            // and leave the Result reads below waiting. The code -1 then fails the caller's check
            // for 0.
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + output.Result + errors.Result);
        }

        return (process.ExitCode, output.Result + errors.Result);
    }
}
