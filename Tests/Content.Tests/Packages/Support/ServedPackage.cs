using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Kiv.Content.Tests.Packages;

/// <summary>
/// A package fixture behind the real content server on loopback, with faults chosen per file name and a log of what was asked.
/// </summary>
internal sealed class ServedPackage : IAsyncDisposable
{
    private readonly ConcurrentDictionary<string, Func<ContentRequest, ContentFault?>> faults = new(StringComparer.Ordinal);

    private ServedPackage(PackageFixture fixture, FaultyServer server)
    {
        Fixture = fixture;
        Server = server;
        server.Faults = request =>
        {
            Requests.Enqueue(request);
            var file = request.Path[(request.Path.LastIndexOf('/') + 1)..];
            return faults.TryGetValue(file, out var fault) ? fault(request) : null;
        };
    }

    public PackageFixture Fixture { get; }

    public FaultyServer Server { get; }

    public ConcurrentQueue<ContentRequest> Requests { get; } = new();

    /// <summary>"{base}/CDN/PC/DefaultPackage/v1.0": the root the game's remote service is built with.</summary>
    public string RootUrl => Fixture.RootUrl(Server.BaseAddress);

    public static async Task<ServedPackage> StartAsync(string contentRoot)
    {
        var fixture = new PackageFixture(contentRoot);
        Directory.CreateDirectory(fixture.Folder);
        return new ServedPackage(fixture, await FaultyServer.StartAsync(contentRoot));
    }

    public void Fault(string fileName, ContentFault? fault) => Fault(fileName, _ => fault);

    public void Fault(string fileName, Func<ContentRequest, ContentFault?> fault) => faults[fileName] = fault;

    public void Heal(string fileName) => faults.TryRemove(fileName, out _);

    public ContentRequest[] RequestsFor(string fileName) => Requests.Where(r => r.Path.EndsWith("/" + fileName, StringComparison.Ordinal)).ToArray();

    /// <summary>A loopback root nobody listens on: a server that is down.</summary>
    public static string DeadRootUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/CDN/PC/DefaultPackage/v1.0";
    }

    public ValueTask DisposeAsync() => Server.DisposeAsync();
}
