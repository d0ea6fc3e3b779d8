using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Kiv.Content.Server;

/// <summary>
/// An HTTP server on 127.0.0.1 that serves a content root folder at "/", laid out as the delivery endpoint
/// ("CDN/{platform}/{package}/v1.0/{file}"); runs in-process until disposed.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly FileResponder responder;
    private int stopped;

    private ContentServer(WebApplication app, FileResponder responder, string root, int port)
    {
        this.app = app;
        this.responder = responder;
        RootFolder = root;
        Port = port;
    }

    public string RootFolder { get; }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:{port}", no trailing slash.</summary>
    public string BaseAddress => "http://127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Asked on every request (from server threads); a non-null answer makes that request misbehave. Tests only.</summary>
    public Func<ContentRequest, ContentFault?>? Faults
    {
        get => responder.Faults;
        set => responder.Faults = value;
    }

    /// <summary>Starts serving <paramref name="rootFolder"/>; port 0 picks a free one.</summary>
    public static async Task<ContentServer> StartAsync(string rootFolder, int port = 0, Func<ContentRequest, ContentFault?>? faults = null)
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
        var responder = new FileResponder(root) { Faults = faults };
        app.Run(responder.Handle);
        await app.StartAsync();

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ContentServer(app, responder, root, new Uri(address).Port);
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        // Responses held open by a pause fault would keep a graceful stop waiting; cut them off after a moment.
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        try { await app.StopAsync(grace.Token); }
        catch (OperationCanceledException) { }
        await app.DisposeAsync();
    }
}
