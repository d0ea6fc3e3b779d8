/*
 * Checks the two ways the app locates content: ContentEndpoint, which embeds a loopback server
 * when the address is null and otherwise hands the address back, and SourceTree, which looks for
 * the game folder from a starting directory. The first test in each class relies on real build
 * output and on running inside the source tree; the others use made-up paths or temporary folders.
 */
using System.Net;

namespace Kiv.App.Tests;

public sealed class ContentEndpointTests
{
    [Fact]
    public async Task By_default_the_embedded_server_serves_the_package_the_build_wrote()
    {
        await using var endpoint = await ContentEndpoint.OpenAsync(null, ContentEndpoint.DefaultServerFolder);
        Assert.True(endpoint.IsEmbedded);
        Assert.StartsWith("http://127.0.0.1:", endpoint.BaseAddress);

        using var http = new HttpClient();
        var version = await http.GetStringAsync(endpoint.BaseAddress + "/CDN/PC/DefaultPackage/v1.0/DefaultPackage.version");
        Assert.False(string.IsNullOrWhiteSpace(version));
        // GetAsync returns error statuses instead of throwing, as GetStringAsync would, so the 404
        // can be asserted.
        var missing = await http.GetAsync(endpoint.BaseAddress + "/CDN/PC/DefaultPackage/v1.0/nothing.bundle");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Fact]
    public async Task A_missing_package_folder_is_reported_with_what_to_do()
    {
        var e = await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ContentEndpoint.OpenAsync(null, Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"))));
        Assert.Contains("dotnet build App", e.Message);
    }

    [Fact]
    public async Task A_cdn_address_starts_no_server()
    {
        // A null address with a missing folder throws, so opening without an exception here also
        // shows the folder is not required.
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
            // The content layout exists here, yet null is expected: a matching folder alone does
            // not make a source tree.
            Directory.CreateDirectory(Path.Combine(outside.FullName, "Game", "Assets", "AssetPackage"));
            Assert.Null(SourceTree.FindGameFolder(outside.FullName));
        }
        finally
        {
            outside.Delete(recursive: true);
        }
    }
}
