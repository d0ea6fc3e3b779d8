/*
 * Runs the pack command line in-process through PackTool.Run and checks its exit code, its console
 * text and what it leaves on disk. xUnit creates an instance for each test case, so each has its
 * own raw content and its own StringWriter behind the console. The text is read only after the
 * awaited run has ended. Code 0 means success, 1 content that cannot be packed, and 2 a faulty
 * command line.
 */
using Kiv.Pack;
using Spectre.Console;

namespace Kiv.Content.Tests.Build;

public sealed class PackToolTests : IDisposable
{
    private readonly RawContentFixture raw = new();
    private readonly StringWriter output = new();
    private readonly IAnsiConsole console;

    public PackToolTests()
    {
        // ANSI is off because escape codes inside the text would break the substring and
        // whole-line checks.
        console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(output), Interactive = InteractionSupport.No, Ansi = AnsiSupport.No });
        // A terminal of 80 columns.
        console.Profile.Width = 80;
    }

    public void Dispose() => raw.Dispose();

    [Fact]
    public async Task Build_writes_the_server_folders_and_the_builtin_copy_from_the_command_line()
    {
        var code = await PackTool.Run(console, [
            "build", "--content", raw.ContentRoot, "--out", raw.Out, "--key", raw.KeyPath, "--version", "7",
            "--scramble", "mainworld_codes,mainworld_root", "--builtin", raw.Builtin, "--platforms", "PC,webgl",
        ]);

        Assert.Equal(0, code);
        // The argument "webgl" must come out as the folder "WebGL", so platform names match in any
        // case but are written in one spelling. Sorting is needed because GetDirectories promises
        // no order.
        Assert.Equal(["PC", "WebGL"], Directory.GetDirectories(Path.Combine(raw.Out, "CDN")).Select(Path.GetFileName).Order());
        Assert.Equal("7", File.ReadAllText(Path.Combine(raw.ServerFolder("WebGL"), "DefaultPackage.version")));
        // The manifest is decoded with the public key this same run put in the built-in copy, so
        // the two outputs have to fit together.
        using var trusted = SigningKeys.LoadPublicKeyFile(Path.Combine(raw.Builtin, "BuiltinPackages", "content-signing.pub"));
        var manifest = ManifestCodec.Decode(File.ReadAllBytes(Path.Combine(raw.ServerFolder(), "DefaultPackage_7.manifest")), trusted);
        Assert.Equal(["mainworld_codes", "mainworld_root"], manifest.Bundles.Where(b => b.Encrypted).Select(b => b.BundleName));
        Assert.Contains("version 7", output.ToString());
    }

    [Fact]
    public async Task Paths_longer_than_the_terminal_is_wide_are_written_whole()
    {
        var deep = Path.Combine(raw.Out, "a-folder-with-a-rather-long-name", "and-another-one-below-it", "so-the-path-is-long");

        // With --version and --platforms left out, the run falls back to "v1.0" and to the four
        // platforms checked below.
        var code = await PackTool.Run(console, ["build", "--content", raw.ContentRoot, "--out", deep, "--key", raw.KeyPath, "--builtin", raw.Builtin]);

        Assert.Equal(0, code);
        // Contains on this list compares whole lines, so a path wrapped at column 80 would become
        // two elements and match neither.
        var lines = output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        foreach (var platform in new[] { "PC", "Android", "IPhone", "WebGL" })
        {
            var folder = Path.Combine(deep, "CDN", platform, "DefaultPackage", "v1.0");
            // Guards the test itself: a shorter path would never wrap and would prove nothing.
            Assert.True(folder.Length > 80);
            Assert.Contains("  server copy  " + folder, lines);
        }

        Assert.Contains("  trusted key  " + Path.Combine(raw.Builtin, "BuiltinPackages", "content-signing.pub"), lines);
    }

    [Fact]
    public async Task Content_without_the_game_module_is_refused_and_nothing_is_written()
    {
        File.Delete(raw.PathOf("MainWorld/Codes/HotUpdate.dll.bytes"));

        var code = await PackTool.Run(console, ["build", "--content", raw.ContentRoot, "--out", raw.Out, "--key", raw.KeyPath, "--builtin", raw.Builtin]);

        Assert.Equal(1, code);
        Assert.Contains($"the game module {raw.PathOf("MainWorld/Codes/HotUpdate.dll.bytes")} does not exist: a package without it cannot boot", output.ToString());
        // Neither root may even exist, so the check for the module has to come before any folder
        // is created.
        Assert.False(Directory.Exists(raw.Out));
        Assert.False(Directory.Exists(raw.Builtin));
    }

    [Fact]
    public async Task The_usage_fits_in_80_columns()
    {
        Assert.Equal(2, await PackTool.Run(console, []));
        // TrimEnd drops the '\r' that a CRLF source file would leave on each line and count as a
        // column.
        Assert.All(PackTool.Usage.Split('\n'), line => Assert.True(line.TrimEnd().Length <= 80, line));
        Assert.Contains(PackTool.Usage.ReplaceLineEndings(), output.ToString().ReplaceLineEndings());
    }

    /// <summary>
    /// The row without arguments after its message gets an empty args array and expects the usage
    /// text. The last row is well formed but names missing content, hence code 1 instead of 2.
    /// </summary>
    [Theory]
    [InlineData(2, "unknown option --nope", "build", "--nope", "x")]
    [InlineData(2, "--content is required", "build", "--out", "o")]
    [InlineData(2, "--out needs a value", "build", "--content", "c", "--out")]
    [InlineData(2, "unknown platform 'Switch'", "build", "--content", "c", "--out", "o", "--platforms", "Switch")]
    [InlineData(2, "pack build --content <root>")]
    [InlineData(2, "unknown command 'deploy'", "deploy")]
    [InlineData(2, "--port must be a whole number", "serve", "--root", "r", "--port", "-1")]
    [InlineData(1, "does not exist", "build", "--content", "/nonexistent", "--out", "o", "--key", "/nonexistent.pem")]
    public async Task Bad_command_lines_fail_with_a_message_and_a_code(int expectedCode, string message, params string[] args)
    {
        Assert.Equal(expectedCode, await PackTool.Run(console, args));
        // The console may wrap a message at 80 columns; turning line breaks into spaces lets it
        // match anyway.
        Assert.Contains(message, output.ToString().ReplaceLineEndings(" "));
    }
}
