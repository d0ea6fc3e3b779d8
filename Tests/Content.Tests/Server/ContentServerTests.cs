/*
 * Exercises the content server over real HTTP: whole files, byte ranges, 404 and 416 answers, and
 * injected faults. xUnit builds a new instance for each test case, so InitializeAsync gives each
 * one its own folder and server, and DisposeAsync takes them down. Fault tests assign the server's
 * Faults hook before sending; it receives the request and returns a fault, or null for the
 * ordinary answer. One byte pattern is both written to disk and compared with the replies.
 */
using System.Net;
using System.Net.Http.Headers;
using Kiv.Content.Server;

namespace Kiv.Content.Tests.Server;

public sealed class ContentServerTests : IAsyncLifetime
{
    private readonly string root = Directory.CreateTempSubdirectory("kiv-server-").FullName;
    /// <summary>
    /// Seven shares no factor with 256, so the pattern repeats only every 256 bytes and a slice
    /// from a slightly wrong offset differs: byte 100 is 700 mod 256 = 188, byte 101 is 195.
    /// </summary>
    private readonly byte[] file = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7)).ToArray();
    private readonly HttpClient http = new();
    private FaultyServer server = null!;

    private string Url(string relative) => server.BaseAddress + "/" + relative;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(root, "CDN", "PC", "DefaultPackage", "v1.0"));
        await File.WriteAllBytesAsync(Path.Combine(root, "CDN", "PC", "DefaultPackage", "v1.0", "a_0123.bundle"), file);
        // Lies beside CDN, one level above the served root, so the 404 test aims its climbing
        // paths at a file that exists.
        await File.WriteAllTextAsync(Path.Combine(root, "outside.txt"), "top");
        server = await FaultyServer.StartAsync(Path.Combine(root, "CDN"));
    }

    public async Task DisposeAsync()
    {
        // The server stops before the folder it serves from is deleted.
        await server.DisposeAsync();
        http.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private const string Bundle = "PC/DefaultPackage/v1.0/a_0123.bundle";

    [Fact]
    public async Task Serves_a_file_whole_as_octet_stream_on_loopback()
    {
        Assert.StartsWith("http://127.0.0.1:", server.BaseAddress);
        using var response = await http.GetAsync(Url(Bundle));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/octet-stream", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(file, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Header text, first offset and byte count for the 300,000-byte file. An open end runs to the
    /// last byte, -5 means the last five (300,000 - 5 = 299,995), and an end past the file is cut
    /// to 299,999, which leaves 1,000 bytes from 299,000.
    /// </summary>
    public static TheoryData<string, long, long> Ranges => new()
    {
        { "bytes=100-199", 100, 100 },
        { "bytes=299990-", 299_990, 10 },
        { "bytes=-5", 299_995, 5 },
        { "bytes=299000-999999", 299_000, 1_000 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public async Task Answers_a_range_with_206_and_exactly_those_bytes(string range, long start, long count)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Url(Bundle));
        request.Headers.TryAddWithoutValidation("Range", range);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // Content-Range names its last byte inclusively, hence the minus one: 100 + 100 - 1 = 199.
        Assert.Equal(new ContentRangeHeaderValue(start, start + count - 1, file.Length), response.Content.Headers.ContentRange);
        Assert.Equal(file.AsSpan((int)start, (int)count).ToArray(), await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Refuses_a_range_past_the_end_with_416()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Url(Bundle));
        // The last offset is 299,999, so 300,000 is the smallest start that cannot be satisfied.
        request.Headers.Range = new RangeHeaderValue(file.Length, null);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
    }

    /// <summary>
    /// A missing file, a directory and two climbs out of the root. The slashes are sent as %2F
    /// because Uri would fold plain ../ segments before the request left the client; four steps up
    /// from v1.0 reach the folder that holds outside.txt.
    /// </summary>
    [Theory]
    [InlineData("PC/DefaultPackage/v1.0/missing.bundle")]
    [InlineData("PC/DefaultPackage/v1.0")]
    [InlineData("PC/DefaultPackage/v1.0/..%2F..%2F..%2F..%2Foutside.txt")]
    [InlineData("..%2Foutside.txt")]
    public async Task Answers_404_for_anything_that_is_not_a_file_under_the_root(string relative)
    {
        using var response = await http.GetAsync(Url(relative));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task A_status_fault_answers_for_its_path_only()
    {
        server.Faults = r => r.Path.EndsWith("a_0123.bundle", StringComparison.Ordinal) ? ContentFault.Status(500) : null;
        using var faulted = await http.GetAsync(Url(Bundle));
        using var other = await http.GetAsync(Url("PC/DefaultPackage/v1.0/missing.bundle"));
        Assert.Equal(HttpStatusCode.InternalServerError, faulted.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
    }

    [Fact]
    public async Task A_body_fault_serves_other_bytes_with_their_own_length_and_ranges()
    {
        var other = new byte[] { 1, 2, 3, 4, 5 };
        server.Faults = _ => new ContentFault { Body = other };
        Assert.Equal(other, await http.GetByteArrayAsync(Url(Bundle)));

        // No file has this path, so the body must come from the fault alone; offset 3 of its five
        // bytes leaves 4 and 5.
        using var request = new HttpRequestMessage(HttpMethod.Get, Url("PC/nothing-here.bin"));
        request.Headers.Range = new RangeHeaderValue(3, null);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(new byte[] { 4, 5 }, await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    [InlineData(250_000)]
    public async Task A_truncate_fault_announces_the_full_length_then_drops_the_connection(int cut)
    {
        server.Faults = _ => new ContentFault { TruncateAfterBytes = cut };
        // Returning at the headers lets the announced length be checked; with the default option
        // GetAsync would buffer the body and throw itself.
        using (var response = await http.GetAsync(Url(Bundle), HttpCompletionOption.ResponseHeadersRead))
        {
            Assert.Equal(file.Length, response.Content.Headers.ContentLength);
            await using var body = await response.Content.ReadAsStreamAsync();
            var received = new MemoryStream();
            var broken = await Assert.ThrowsAsync<HttpIOException>(() => body.CopyToAsync(received));
            Assert.Equal(HttpRequestError.ResponseEnded, broken.HttpRequestError);
            Assert.Equal(file.AsSpan(0, cut).ToArray(), received.ToArray());
        }

        // The cut connection is never handed to the next request.
        server.Faults = null;
        Assert.Equal(file, await http.GetByteArrayAsync(Url(Bundle)));
    }

    [Fact]
    public async Task An_ignore_range_fault_answers_200_with_the_whole_file()
    {
        server.Faults = _ => new ContentFault { IgnoreRange = true };
        using var request = new HttpRequestMessage(HttpMethod.Get, Url(Bundle));
        request.Headers.Range = new RangeHeaderValue(100, null);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(file, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_delay_fault_outlasts_a_client_time_out()
    {
        server.Faults = _ => new ContentFault { Delay = TimeSpan.FromSeconds(30) };
        // The 200 ms limit belongs to this client alone and is far below the 30 s delay, so the
        // time-out comes first.
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(200) };
        await Assert.ThrowsAnyAsync<TaskCanceledException>(() => impatient.GetAsync(Url(Bundle)));
    }

    [Fact]
    public async Task A_pause_fault_delivers_the_first_bytes_and_holds_the_rest_back()
    {
        server.Faults = _ => new ContentFault { PauseAfterBytes = 4096, Pause = TimeSpan.FromSeconds(30) };
        using var response = await http.GetAsync(Url(Bundle), HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        var first = new byte[4096];
        await body.ReadExactlyAsync(first);
        Assert.Equal(file.AsSpan(0, 4096).ToArray(), first);
        // The clock starts only after the first 4096 bytes are in, so the 200 ms cover the
        // held-back part alone.
        using var wait = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(async () => await body.ReadExactlyAsync(new byte[1], wait.Token));
    }

    [Fact]
    public async Task The_hook_sees_path_query_and_range()
    {
        var seen = new List<ContentRequest>();
        server.Faults = r =>
        {
            // The hook is called while the server handles a request, outside the test's own flow,
            // so access to the list is locked.
            lock (seen) seen.Add(r);
            return null;
        };
        using var request = new HttpRequestMessage(HttpMethod.Get, Url(Bundle) + "?t=42");
        request.Headers.Range = new RangeHeaderValue(10, null);
        using var _ = await http.SendAsync(request);
        var r = Assert.Single(seen);
        Assert.Equal(("GET", "/" + Bundle, "?t=42", "bytes=10-"), (r.Method, r.Path, r.Query, r.Range));
    }

    [Fact]
    public async Task Serves_on_a_given_port_and_stops_listening_when_disposed()
    {
        var port = server.Port;
        // Frees the port for the second server. The class's DisposeAsync disposes this server
        // again, and await using does the same for the second one, so a repeated dispose must be
        // harmless.
        await server.DisposeAsync();
        await using var again = await ContentServer.StartAsync(Path.Combine(root, "CDN"), port);
        Assert.Equal(port, again.Port);
        Assert.Equal(file, await http.GetByteArrayAsync(again.BaseAddress + "/" + Bundle));
        await again.DisposeAsync();
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(again.BaseAddress + "/" + Bundle));
    }
}
