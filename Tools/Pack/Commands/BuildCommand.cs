/*
 * Turns command-line options into BuildOptions, runs PackageBuilder under a progress display and
 * prints where the package went. Run parses everything and checks for the game module before it
 * starts the build. Progress flows back through a callback that is connected only once the display
 * exists. Success returns 0; failures leave as exceptions.
 */
using Kiv.Content;
using Kiv.Engine;
using Spectre.Console;

namespace Kiv.Pack;

/// <summary>"pack build": raw content to a signed package on the server side, and optionally the app's built-in copy.</summary>
internal static class BuildCommand
{
    /// <summary>Where the boot flow reads the game module from: a package without it cannot start the game.</summary>
    private const string CodeModuleAddress = "Assets/AssetPackage/MainWorld/Codes/HotUpdate.dll.bytes";

    /// <summary>
    /// Holds the option names that Run and Options look up, so keep it in step with both.
    /// </summary>
    private static readonly string[] Known = ["content", "assets", "package", "version", "out", "key", "scramble", "builtin", "builtin-bundles", "platforms"];

    public static int Run(IAnsiConsole console, IEnumerable<string> args)
    {
        var a = new Arguments(args, Known);
        var keyPath = a.Optional("key");
        // Options are read before anything is written, so a usage error prints plainly.
        Action<BuildProgress>? report = null;
        // The lambda captures the variable, not its current null, so the handler assigned inside
        // Start receives the reports; anything reported earlier is dropped.
        var options = Options(a, keyPath, p => report?.Invoke(p));
        // The address is fixed below the content root, so a different "assets" value does not move
        // this check.
        var module = Path.Combine(options.ContentRoot, CodeModuleAddress);
        if (!File.Exists(module))
        {
            throw new PackageBuildException($"the game module {Path.GetFullPath(module)} does not exist: a package without it cannot boot; build it first (dotnet build Game/HotUpdate)");
        }

        if (keyPath is null)
        {
            // File.Exists is asked before the build, so the message can tell an existing key from
            // one still to be created.
            var dev = SigningKeys.DefaultDevelopmentKeyPath;
            console.WholeLine($"[yellow]No --key given: signing with the development key {dev}{(File.Exists(dev) ? "" : " (created now)")}[/]");
        }

        BuildResult? result = null;
        console.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn())
            .Start(ctx =>
            {
                var tasks = new Dictionary<string, ProgressTask>();
                report = p =>
                {
                    // A stage gets its bar at its first report, and that report's Total stays the
                    // maximum: Done 3 with Total 12 shows 25%.
                    if (!tasks.TryGetValue(p.Stage, out var task)) tasks[p.Stage] = task = ctx.AddTask(p.Stage, maxValue: p.Total);
                    task.Value = p.Done;
                };
                result = PackageBuilder.Build(options);
            });

        // Start runs its callback to the end before returning, and an exception from the build
        // skips this line, so result is set here.
        var r = result!;
        console.MarkupLineInterpolated($"[green]Built {r.Manifest.PackageName} version {r.Version}[/]: {r.Manifest.Bundles.Count} bundles, {r.Manifest.Assets.Count} assets");
        foreach (var folder in r.ServerFolders) console.WholeLine($"  server copy  {folder}");
        if (r.BuiltinFolder is not null)
        {
            console.WholeLine($"  built-in     {r.BuiltinFolder}");
            console.WholeLine($"  trusted key  {Path.Combine(r.BuiltinFolder, SigningKeys.PublicKeyFileName)}");
        }
        else
        {
            console.MarkupLine("  public key the app must trust:");
            // Plain WriteLine prints the key text as it is, without reading it as markup.
            console.WriteLine(r.PublicKeyPem);
        }

        return 0;
    }

    private static BuildOptions Options(Arguments a, string? keyPath, Action<BuildProgress> progress)
    {
        var builtinBundles = a.List("builtin-bundles");
        // For the built-in bundles, no names gives null, the single word "none" gives an empty
        // list, and anything else is passed on as given; null and empty are therefore distinct
        // requests.
        return new BuildOptions
        {
            ContentRoot = a.Required("content"),
            AssetFolder = a.Optional("assets") ?? "Assets/AssetPackage",
            PackageName = a.Optional("package") ?? "DefaultPackage",
            Version = a.Optional("version"),
            OutputRoot = a.Required("out"),
            SigningKeyPath = keyPath,
            ScrambledBundles = a.List("scramble"),
            BuiltinOutput = a.Optional("builtin"),
            // "none": the built-in copy carries version, manifest and key but no bundle, so everything is downloaded.
            BuiltinBundles = builtinBundles.Count == 0 ? null : builtinBundles is ["none"] ? [] : builtinBundles,
            Platforms = a.Optional("platforms") is null ? BuildOptions.AllPlatforms : a.List("platforms").Select(ParsePlatform).ToList(),
            Progress = progress,
        };
    }

    /// <summary>
    /// TryParse also accepts numeric text, even for a value no member has, so IsDefined rejects
    /// those; case is ignored, so "webgl" works.
    /// </summary>
    private static RuntimePlatform ParsePlatform(string name) =>
        Enum.TryParse<RuntimePlatform>(name, ignoreCase: true, out var p) && Enum.IsDefined(p)
            ? p
            : throw new UsageException($"unknown platform '{name}' (PC, Android, IPhone, WebGL)");
}
