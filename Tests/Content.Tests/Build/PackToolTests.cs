/*
 * Drives the pack command line in-process through PackTool.Run and judges it by exit code, console
 * text and the files it leaves. RawContentFixture supplies the content and the key, and a
 * string-backed console captures what would be printed. xUnit creates the class anew for each test
 * case, so output and folders are not shared between cases.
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
        // Without ANSI codes or prompts the captured text is plain and can be searched for
        // messages.
        console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(output), Interactive = InteractionSupport.No, Ansi = AnsiSupport.No });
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
        // The platform was given as "webgl" but its folder must be "WebGL", so names match without
        // regard to case and are written in their own spelling.
        Assert.Equal(["PC", "WebGL"], Directory.GetDirectories(Path.Combine(raw.Out, "CDN")).Select(Path.GetFileName).Order());
        Assert.Equal("7", File.ReadAllText(Path.Combine(raw.ServerFolder("WebGL"), "DefaultPackage.version")));
        using var trusted = SigningKeys.LoadPublicKeyFile(Path.Combine(raw.Builtin, "BuiltinPackages", "content-signing.pub"));
        var manifest = ManifestCodec.Decode(File.ReadAllBytes(Path.Combine(raw.ServerFolder(), "DefaultPackage_7.manifest")), trusted);
        Assert.Equal(["mainworld_codes", "mainworld_root"], manifest.Bundles.Where(b => b.Encrypted).Select(b => b.BundleName));
        Assert.Contains("version 7", output.ToString());
    }

    /// <summary>
    /// Code 2 marks a command line that cannot be understood, code 1 a well-formed one whose build
    /// fails.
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
        // The console may wrap a long message, so line breaks become spaces before the search.
        Assert.Contains(message, output.ToString().ReplaceLineEndings(" "));
    }
}
