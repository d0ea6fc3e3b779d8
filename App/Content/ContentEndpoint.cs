using Kiv.Content.Server;

namespace Kiv.App;

/// <summary>
/// Where the game fetches its content package from: the embedded server over the package the build
/// wrote beside the app (the default), or an outside content server given with --cdn.
/// </summary>
public sealed class ContentEndpoint : IAsyncDisposable
{
    private readonly ContentServer? server;

    private ContentEndpoint(string baseAddress, ContentServer? server)
    {
        BaseAddress = baseAddress;
        this.server = server;
    }

    /// <summary>The base address, without a trailing slash; package files lie under "/CDN/{platform}/{package}/".</summary>
    public string BaseAddress { get; }

    public bool IsEmbedded => server is not null;

    /// <summary>Folder the build writes the served copy of the package to.</summary>
    public static string DefaultServerFolder => Path.Combine(AppContext.BaseDirectory, "ContentServer");

    public static async Task<ContentEndpoint> OpenAsync(string? cdn, string serverFolder)
    {
        if (cdn is not null) return new ContentEndpoint(cdn, null);
        if (!Directory.Exists(serverFolder))
        {
            throw new DirectoryNotFoundException($"no content package at {serverFolder}; build the app (dotnet build App) to make one");
        }

        var server = await ContentServer.StartAsync(serverFolder).ConfigureAwait(false);
        return new ContentEndpoint(server.BaseAddress, server);
    }

    public async ValueTask DisposeAsync()
    {
        if (server is not null) await server.DisposeAsync().ConfigureAwait(false);
    }
}
