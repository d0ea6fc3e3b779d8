/*
 * Pins down how AppOptions.Parse turns arguments into a play mode and a CDN address. Accepted
 * inputs are compared with the parsed pair; refused ones must throw ArgumentException with a
 * message that starts with the reason. Both tables feed pure parsing, so nothing is started or
 * contacted.
 */
using Kiv.Content;

namespace Kiv.App.Tests;

public sealed class AppOptionsTests
{
    public static TheoryData<string[], PackagePlayMode, string?> GoodOptions => new()
    {
        { [], PackagePlayMode.Host, null },
        { ["--cdn", "https://cdn.example.com/game/"], PackagePlayMode.Host, "https://cdn.example.com/game" },
        { ["--cdn", "http://127.0.0.1:8080", "--play-mode", "host"], PackagePlayMode.Host, "http://127.0.0.1:8080" },
        { ["--play-mode", "offline"], PackagePlayMode.Offline, null },
        { ["--play-mode", "editor"], PackagePlayMode.EditorSimulation, null },
        { ["--play-mode", "offline", "--play-mode", "host"], PackagePlayMode.Host, null },
    };

    [Theory]
    [MemberData(nameof(GoodOptions))]
    public void Options_give_the_play_mode_and_the_base_address_without_a_trailing_slash(string[] options, PackagePlayMode mode, string? cdn)
    {
        var parsed = AppOptions.Parse(options);
        Assert.Equal((mode, cdn), (parsed.PlayMode, parsed.Cdn));
    }

    /// <summary>
    /// Mode names are case-sensitive, so "Offline" is refused. An address combined with a mode
    /// other than host is refused in either order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--cdn" }, "--cdn needs a value")]
    [InlineData(new[] { "--cdn", "cdn.example.com" }, "--cdn needs an absolute http(s) address")]
    [InlineData(new[] { "--cdn", "file:///etc" }, "--cdn needs an absolute http(s) address")]
    [InlineData(new[] { "--play-mode" }, "--play-mode needs a value")]
    [InlineData(new[] { "--play-mode", "web" }, "--play-mode needs editor, offline or host, not web")]
    [InlineData(new[] { "--play-mode", "Offline" }, "--play-mode needs editor, offline or host, not Offline")]
    [InlineData(new[] { "--play-mode", "offline", "--cdn", "http://127.0.0.1:8080" }, "--cdn needs --play-mode host")]
    [InlineData(new[] { "--cdn", "http://127.0.0.1:8080", "--play-mode", "editor" }, "--cdn needs --play-mode host")]
    [InlineData(new[] { "--verbose" }, "unknown option --verbose")]
    public void Bad_options_are_refused_with_a_reason(string[] options, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(options));
        // Matching the start leaves room for text after the reason, such as a parameter name.
        Assert.StartsWith(reason, e.Message);
    }
}
