using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Kiv.Content;
using Kiv.Engine;

namespace Kiv.Bench;

/// <summary>
/// 1,000 asynchronous loads of small text assets (about 200 bytes each) out of one bundle, run through the frame loop to
/// completion and released, the bundle read afresh each time; against reading the same bundle file once, into a buffer
/// kept across runs, and cutting the 1,000 texts out of it into arrays of their own at places known beforehand.
/// Goal: at most 2× the read; in memory, the texts plus a small constant per load, and no gen-2 collection.
/// </summary>
[MemoryDiagnoser]
public class ContentLoadBench
{
    private const int Assets = 1000;

    private string root = null!;
    private World world = null!;
    private ContentPackage package = null!;
    private string[] addresses = null!;
    private string bundleFile = null!;
    private (int Start, int Length)[] texts = null!;
    private byte[] readBuffer = null!;
    private readonly AssetHandle[] handles = new AssetHandle[Assets];

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("kiv-bench-load-").FullName;
        addresses = Enumerable.Range(0, Assets).Select(i => $"Assets/AssetPackage/World/Texts/t{i:0000}.txt").ToArray();
        var assets = addresses.Select((a, i) => (a, System.Text.Encoding.UTF8.GetBytes(new string((char)('a' + (i % 26)), 200)))).ToList();
        ContentBenchPackage.Publish(Path.Combine(root, "cdn"), [("world_texts", assets)]);

        // The bundle as if shipped inside the app.
        var builtin = Path.Combine(root, "data", "builtin", ContentNames.BuiltinRootFolder, ContentBenchPackage.Package);
        Directory.CreateDirectory(builtin);
        foreach (var file in Directory.GetFiles(ContentBenchPackage.ServerFolder(Path.Combine(root, "cdn")))) File.Copy(file, Path.Combine(builtin, Path.GetFileName(file)));

        // Where each text lies in the bundle file, for the plain read.
        bundleFile = Directory.GetFiles(builtin, "*.bundle").Single();
        readBuffer = new byte[new FileInfo(bundleFile).Length];
        var bundle = ContentBundle.LoadFromFile(bundleFile);
        texts = addresses.Select(a =>
        {
            bundle.TryGetAsset(a, out _, out var bytes);
            MemoryMarshal.TryGetArray(bytes, out var slice);
            return (slice.Offset, slice.Count);
        }).ToArray();
        bundle.Unload();

        world = ContentBenchPackage.NewWorld(Path.Combine(root, "data"));
        package = ContentPackages.CreatePackage(ContentBenchPackage.Package);
        ContentBenchPackage.Run(world, package.Initialize(new OfflineSetup()));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.MakeCurrent();
        ContentPackages.ResetForTests();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public long ReadOneFile()
    {
        using (var file = File.OpenHandle(bundleFile))
        {
            for (var read = 0; read < readBuffer.Length;)
            {
                var n = RandomAccess.Read(file, readBuffer.AsSpan(read), read);
                if (n <= 0) throw new EndOfStreamException(bundleFile);
                read += n;
            }
        }

        long total = 0;
        foreach (var (start, length) in texts) total += readBuffer.AsSpan(start, length).ToArray().Length;
        return total;
    }

    [Benchmark]
    public long LoadAsync()
    {
        for (var i = 0; i < Assets; i++) handles[i] = package.LoadAssetAsync<TextData>(addresses[i]);
        while (!handles[^1].IsDone) world.Tick(1f / 60f);
        long total = 0;
        foreach (var handle in handles)
        {
            total += handle.GetAssetObject<TextData>()!.Bytes.Length;
            handle.Release();
        }

        package.UnloadUnusedAssets();
        return total;
    }
}
