/*
 * Compares streaming the same set of files from disk, from the embedded server, and from the
 * server starting halfway through each file. Setup writes the files into a temporary folder and
 * starts a server on it, so all three benchmarks share one source. Each passes its per-file work
 * to ForEachFile, which bounds the parallelism, and discards the bytes, so nothing is stored on
 * the receiving side.
 */
using BenchmarkDotNet.Attributes;
using Kiv.Content.Server;

namespace Kiv.Bench;

/// <summary>
/// The embedded content server handing out 200 files totalling 100 MB to 10 parallel clients, against reading the
/// same files from disk with 10 readers: shows how much of a download's time the server itself costs.
/// </summary>
[MemoryDiagnoser]
public class ContentServerThroughputBench
{
    private const int Files = 200;
    /// <summary>
    /// Divides evenly: 104,857,600 / 200 = 524,288 bytes, or 512 KB a file.
    /// </summary>
    private const int FileSize = 100 * 1024 * 1024 / Files;
    private const int Parallel = 10;

    private string root = null!;
    private ContentServer server = null!;
    private HttpClient http = null!;
    private string[] names = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("kiv-bench-server-").FullName;
        // The fixed seed gives the same file contents on every run.
        var random = new Random(1);
        var bytes = new byte[FileSize];
        names = new string[Files];
        for (var i = 0; i < Files; i++)
        {
            random.NextBytes(bytes);
            names[i] = $"b{i:000}.bundle";
            File.WriteAllBytes(Path.Combine(root, names[i]), bytes);
        }

        server = ContentServer.StartAsync(root).GetAwaiter().GetResult();
        // The trailing slash makes a bare file name resolve below the base address; without it,
        // the last path segment, if any, would be replaced.
        http = new HttpClient { BaseAddress = new Uri(server.BaseAddress + "/") };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        http.Dispose();
        // The cleanup method is synchronous, so it blocks until the server has stopped, and only
        // then is the folder it serves deleted.
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public Task ReadFromDisk() => ForEachFile(async name =>
    {
        // A buffer size of 1 turns off the stream's own buffering, leaving only the copy's buffer.
        await using var file = new FileStream(Path.Combine(root, name), FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
        await file.CopyToAsync(Stream.Null);
    });

    [Benchmark]
    public Task FetchFromServer() => ForEachFile(async name =>
    {
        await using var body = await http.GetStreamAsync(name);
        await body.CopyToAsync(Stream.Null);
    });

    /// <summary>Resumed downloads ask for the rest of a file.</summary>
    [Benchmark]
    public Task FetchSecondHalvesFromServer() => ForEachFile(async name =>
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, name);
        // Open-ended range from byte 262,144, so each request asks for the last 256 KB of its
        // file.
        request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(FileSize / 2, null);
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        await body.CopyToAsync(Stream.Null);
    });

    /// <summary>
    /// The full name is needed because the constant Parallel hides the class of that name here.
    /// </summary>
    private Task ForEachFile(Func<string, Task> work) =>
        System.Threading.Tasks.Parallel.ForEachAsync(names, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, async (name, _) => await work(name));
}
