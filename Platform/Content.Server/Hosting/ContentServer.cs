using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Kiv.Content.Server;

/// <summary>
/// An HTTP server on 127.0.0.1 that serves a content root folder at "/", laid out as the delivery endpoint
/// ("CDN/{platform}/{package}/v1.0/{file}"); runs in-process until disposed.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private int stopped;

    private ContentServer(WebApplication app, string root, int port)
    {
        this.app = app;
        RootFolder = root;
        Port = port;
    }

    public string RootFolder { get; }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:{port}", no trailing slash.</summary>
    public string BaseAddress => "http://127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Starts serving <paramref name="rootFolder"/>; port 0 picks a free one. <paramref name="intercept"/>, when given, sees
    /// every request first and decides whether and how the files are served (the second argument serves them).
    /// </summary>
    public static async Task<ContentServer> StartAsync(string rootFolder, int port = 0, Func<HttpContext, RequestDelegate, Task>? intercept = null)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootFolder));
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"content root '{root}' does not exist");

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = root });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o =>
        {
            o.AddServerHeader = false;
            o.Listen(IPAddress.Loopback, port);
        });

        var app = builder.Build();
        RequestDelegate serve = new FileResponder(root).Handle;
        app.Run(intercept is null ? serve : context => intercept(context, serve));
        await app.StartAsync();

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ContentServer(app, root, new Uri(address).Port);
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        // A response held open by a slow client (or an intercept) would keep a graceful stop waiting; cut it off after a moment.
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        try { await app.StopAsync(grace.Token); }
        catch (OperationCanceledException) { }
        await app.DisposeAsync();
    }
}
