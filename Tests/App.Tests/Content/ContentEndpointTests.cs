/*
 * Checks how the app chooses its content source and finds its raw content folder. Options go
 * through ParseCdn to a base address or null, and OpenAsync turns that into an endpoint: null
 * starts an embedded server over a folder, while an address is used without one. The source tree
 * tests cover both the found and the not found result of FindGameFolder.
 */
using System.Net;

namespace Kiv.App.Tests;

public sealed class ContentEndpointTests
{
    public static TheoryData<string[], string?> GoodOptions => new()
    {
        { [], null },
        { ["--cdn", "https://cdn.example.com/game/"], "https://cdn.example.com/game" },
        { ["--cdn", "http://127.0.0.1:8080"], "http://127.0.0.1:8080" },
    };

    [Theory]
    [MemberData(nameof(GoodOptions))]
    public void Cdn_option_gives_the_base_address_without_a_trailing_slash(string[] options, string? expected) =>
        Assert.Equal(expected, ContentEndpoint.ParseCdn(options));

    [Theory]
    [InlineData(new[] { "--cdn" }, "--cdn needs a value")]
    [InlineData(new[] { "--cdn", "cdn.example.com" }, "--cdn needs an absolute http(s) address")]
    [InlineData(new[] { "--cdn", "file:///etc" }, "--cdn needs an absolute http(s) address")]
    [InlineData(new[] { "--verbose" }, "unknown option --verbose")]
    public void Bad_options_are_refused_with_a_reason(string[] options, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => ContentEndpoint.ParseCdn(options));
        // Only the start is compared, because ArgumentException can append a parameter name to its
        // message.
        Assert.StartsWith(reason, e.Message);
    }

    [Fact]
    public async Task By_default_the_embedded_server_serves_the_package_the_build_wrote()
    {
        await using var endpoint = await ContentEndpoint.OpenAsync(null, ContentEndpoint.DefaultServerFolder);
        Assert.True(endpoint.IsEmbedded);
        Assert.StartsWith("http://127.0.0.1:", endpoint.BaseAddress);

        using var http = new HttpClient();
        var version = await http.GetStringAsync(endpoint.BaseAddress + "/CDN/PC/DefaultPackage/v1.0/DefaultPackage.version");
        Assert.False(string.IsNullOrWhiteSpace(version));
        // GetAsync hands back a 404 as a response, where GetStringAsync would throw before the
        // status could be compared.
        var missing = await http.GetAsync(endpoint.BaseAddress + "/CDN/PC/DefaultPackage/v1.0/nothing.bundle");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Fact]
    public async Task A_missing_package_folder_is_reported_with_what_to_do()
    {
        // A fresh GUID names a folder that does not exist, so opening must fail.
        var e = await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ContentEndpoint.OpenAsync(null, Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"))));
        Assert.Contains("dotnet build App", e.Message);
    }

    [Fact]
    public async Task A_cdn_address_starts_no_server()
    {
        // The test prepares no folder of this name, so an attempt to serve it would be expected to
        // fail like the missing folder above.
        await using var endpoint = await ContentEndpoint.OpenAsync("https://cdn.example.com", "unused");
        Assert.False(endpoint.IsEmbedded);
        Assert.Equal("https://cdn.example.com", endpoint.BaseAddress);
    }
}

public sealed class SourceTreeTests
{
    [Fact]
    public void A_build_inside_the_source_tree_finds_the_raw_content()
    {
        var game = SourceTree.FindGameFolder(AppContext.BaseDirectory);
        Assert.NotNull(game);
        Assert.True(Directory.Exists(Path.Combine(game, "Assets", "AssetPackage")));
    }

    [Fact]
    public void Outside_the_source_tree_there_is_none()
    {
        var outside = Directory.CreateTempSubdirectory();
        try
        {
            // The folder has the Game/Assets/AssetPackage layout yet must be rejected, so the
            // lookup has to need more than these directories.
            Directory.CreateDirectory(Path.Combine(outside.FullName, "Game", "Assets", "AssetPackage"));
            Assert.Null(SourceTree.FindGameFolder(outside.FullName));
        }
        finally
        {
            outside.Delete(recursive: true);
        }
    }
}
