using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Kiv.Content;
using Kiv.Content.Server;
using Kiv.Engine;

namespace Kiv.Framework.Tests.MainLogic;

/// <summary>
/// Each row breaks one thing before a cold boot, expects the failing step's tip with the retry offered and nothing unverified
/// in the cache, then removes the fault and presses retry: the flow must reach the module's entry.
/// </summary>
public sealed class BootFaultTests : IAsyncLifetime
{
    private readonly string root = Directory.CreateTempSubdirectory("kiv-fault-").FullName;
    private BootContent content = null!;
    private FaultyServer? server;
    private int port;
    private Func<ContentRequest, ContentFault?>? fault;

    private string DataPath => Path.Combine(root, "data");

    public sealed record Row(string Name, Action<BootFaultTests> Break, Action<BootFaultTests> Heal, string Tips)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Row> Rows => new()
    {
        new Row("server down", t => t.StopServer(), t => t.StartServer().Wait(), UpdateVersionNode.FailedTips),
        new Row("version 404", t => t.FaultFile(".version", ContentFault.Status(404)), t => t.Heal(), UpdateVersionNode.FailedTips),
        new Row("version 500", t => t.FaultFile(".version", ContentFault.Status(500)), t => t.Heal(), UpdateVersionNode.FailedTips),
        new Row("version empty", t => t.FaultFile(".version", new ContentFault { Body = [] }), t => t.Heal(), UpdateVersionNode.FailedTips),
        new Row("version malformed", t => t.FaultFile(".version", new ContentFault { Body = "../../etc"u8.ToArray() }), t => t.Heal(), UpdateVersionNode.FailedTips),
        new Row("manifest tampered", t => t.FaultFile(".manifest", new ContentFault { Body = t.TamperedManifest() }), t => t.Heal(), UpdateManifestNode.FailedTips),
        new Row("manifest of another key", t => t.FaultFile(".manifest", new ContentFault { Body = t.ForeignManifest() }), t => t.Heal(), UpdateManifestNode.FailedTips),
        new Row("bundle truncated", t => t.FaultFile(t.CodesFile, new ContentFault { TruncateAfterBytes = 100 }), t => t.Heal(), DownLoadWebFilesNode.FailedTips),
        new Row("bundle corrupt", t => t.FaultFile(t.CodesFile, new ContentFault { Body = new byte[t.CodesSize] }), t => t.Heal(), DownLoadWebFilesNode.FailedTips),
        new Row("bundle slow past the time-out", t => t.FaultFile(t.CodesFile, new ContentFault { Delay = TimeSpan.FromSeconds(3) }), t => t.Heal(), DownLoadWebFilesNode.FailedTips),
        new Row("module bytes not a module", t => t.Republish(() => File.WriteAllBytes(t.content.CodePath("HotUpdate.dll"), new byte[4096])), t => t.RepublishGood(), LoadHotUpdateDllNode.FailedTips),
        new Row("module without HotUpdateStart", t => t.Republish(() => File.Copy(t.content.CodePath("Kiv.Tasks.dll"), t.content.CodePath("HotUpdate.dll"), true)), t => t.RepublishGood(), PatchFinishNode.FailedTips),
        new Row("initialization failure", t => t.BreakBuiltinManifest(), t => t.RestoreBuiltinManifest(), InitializeNode.FailedTips),
    };

    private string CodesFile => content.FileOf("mainworld_codes");

    private int CodesSize => (int)content.Built.Manifest.Bundles.Single(b => b.BundleName == "mainworld_codes").FileSize;

    private byte[] goodModule = [];
    private byte[] builtinManifest = [];

    public async Task InitializeAsync()
    {
        content = new BootContent(root);
        content.Build();
        goodModule = File.ReadAllBytes(content.CodePath("HotUpdate.dll"));
        await StartServer();
    }

    public async Task DisposeAsync()
    {
        if (server is not null) await server.DisposeAsync();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_fault_ends_in_its_failure_tip_and_the_retry_after_the_fix_reaches_the_entry(Row row)
    {
        row.Break(this);
        using var rig = new BootRig(DataPath, content.BuiltinRoot, BaseAddress, m => m.downloadTimeoutSeconds = 1);
        rig.RunToFailure();
        Assert.Equal(row.Tips, rig.Tips);
        Assert.False(rig.Entered);
        AssertCacheHoldsOnlyVerifiedBundles();

        row.Heal(this);
        rig.Retry.Retry();
        rig.RunToEntry();
        AssertCacheHoldsOnlyVerifiedBundles();
    }

    [Fact]
    public void A_failed_initialization_warns_once_announces_it_after_the_warning_and_hands_no_package_on()
    {
        BreakBuiltinManifest();
        using var rig = new BootRig(DataPath, content.BuiltinRoot, BaseAddress);
        var warningsAtSend = new List<int>();
        KivFrameWork.Event.KivEvent.AddListener<PatchEvent.InitializeFailed>(_ => warningsAtSend.Add(rig.Log.Messages(EngineLogLevel.Warning).Count()));

        rig.RunToFailure();

        Assert.Equal([1], warningsAtSend);
        Assert.Single(rig.Log.Messages(EngineLogLevel.Warning));
        Assert.Null(ResManager.Instance.package);
    }

    [Fact]
    public void A_download_killed_half_way_resumes_from_its_part_in_the_next_launch()
    {
        var ranges = new List<string?>();
        FaultFile(CodesFile, new ContentFault { PauseAfterBytes = CodesSize / 2, Pause = TimeSpan.FromSeconds(30) });
        var part = Path.Combine(DataPath, "Content", "DefaultPackage", "Bundles", CodesFile + ".part");
        using (var first = new BootRig(DataPath, content.BuiltinRoot, BaseAddress))
        {
            Assert.True(first.RunUntil(() => File.Exists(part) && HasBytes(part)), "no part file appeared");
        }

        fault = r =>
        {
            if (r.Path.EndsWith(CodesFile, StringComparison.Ordinal)) lock (ranges) ranges.Add(r.Range);
            return null;
        };
        using var second = new BootRig(DataPath, content.BuiltinRoot, BaseAddress);
        second.RunToEntry();
        lock (ranges) Assert.Contains(ranges, r => r is not null && r.StartsWith("bytes=", StringComparison.Ordinal) && !r.StartsWith("bytes=0-", StringComparison.Ordinal));
        AssertCacheHoldsOnlyVerifiedBundles();
    }

    [Fact]
    public void A_static_server_that_ignores_ranges_gets_an_interrupted_file_started_over_and_verified()
    {
        FaultFile(CodesFile, new ContentFault { PauseAfterBytes = CodesSize / 2, Pause = TimeSpan.FromSeconds(30) });
        var part = Path.Combine(DataPath, "Content", "DefaultPackage", "Bundles", CodesFile + ".part");
        using (var first = new BootRig(DataPath, content.BuiltinRoot, BaseAddress))
        {
            Assert.True(first.RunUntil(() => File.Exists(part) && HasBytes(part)), "no part file appeared");
        }

        var staticPort = FreePort();
        using var python = Process.Start(new ProcessStartInfo("python3", $"-m http.server --bind 127.0.0.1 {staticPort} --directory \"{content.ServerRoot}\"")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            WaitForPort(staticPort);
            using var second = new BootRig(DataPath, content.BuiltinRoot, "http://127.0.0.1:" + staticPort);
            second.RunToEntry();
            AssertCacheHoldsOnlyVerifiedBundles();
        }
        finally
        {
            python.Kill();
            python.WaitForExit();
        }
    }

    private string BaseAddress => "http://127.0.0.1:" + port;

    private async Task StartServer()
    {
        server = await FaultyServer.StartAsync(content.ServerRoot, port, r => fault?.Invoke(r));
        port = server.Port;
    }

    private void StopServer()
    {
        server!.DisposeAsync().AsTask().Wait();
        server = null;
    }

    private void FaultFile(string suffix, ContentFault contentFault) =>
        fault = r => r.Path.EndsWith(suffix, StringComparison.Ordinal) ? contentFault : null;

    private void Heal() => fault = null;

    private byte[] TamperedManifest()
    {
        var bytes = File.ReadAllBytes(Path.Combine(content.ServerFolder, content.Built.ManifestFileName));
        bytes[bytes.Length / 2] ^= 0x5A;
        return bytes;
    }

    private byte[] ForeignManifest()
    {
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return ManifestCodec.Encode(content.Built.Manifest, other);
    }

    private void Republish(Action change)
    {
        change();
        content.Build();
    }

    private void RepublishGood()
    {
        // A fixed module comes as a new version, so the marker changes too.
        File.WriteAllBytes(content.CodePath("HotUpdate.dll"), goodModule);
        content.MarkModule("demo v1", "demo v3");
        content.Build();
    }

    private string BuiltinManifestPath => Path.Combine(content.BuiltinRoot, ContentNames.BuiltinRootFolder, "DefaultPackage", content.Built.ManifestFileName);

    private void BreakBuiltinManifest()
    {
        builtinManifest = File.ReadAllBytes(BuiltinManifestPath);
        var broken = (byte[])builtinManifest.Clone();
        broken[broken.Length / 2] ^= 0x5A;
        File.WriteAllBytes(BuiltinManifestPath, broken);
    }

    private void RestoreBuiltinManifest() => File.WriteAllBytes(BuiltinManifestPath, builtinManifest);

    /// <summary>Every bundle under its final name hashes to what a signed manifest gave for it; parts may hold anything.</summary>
    private void AssertCacheHoldsOnlyVerifiedBundles()
    {
        var folder = Path.Combine(DataPath, "Content", "DefaultPackage", "Bundles");
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.GetFiles(folder).Where(f => !f.EndsWith(".part", StringComparison.Ordinal)))
        {
            var name = Path.GetFileName(file);
            var hash = ContentChecksums.Sha256Hex(File.ReadAllBytes(file));
            // Bundle file names carry the start of their stored bytes' hash.
            Assert.Contains(hash[..16], name);
        }
    }

    private static bool HasBytes(string path)
    {
        try { return new FileInfo(path).Length > 0; }
        catch (IOException) { return false; }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var free = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return free;
    }

    private static void WaitForPort(int target)
    {
        for (var i = 0; i < 200; i++)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, target);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(25);
            }
        }

        throw new TimeoutException("the static server did not start");
    }
}
