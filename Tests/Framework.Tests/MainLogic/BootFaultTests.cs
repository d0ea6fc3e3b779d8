/*
 * Boots the game's start-up flow against a local content server and checks how it fails, and
 * recovers, when one thing is broken. InitializeAsync builds the content and starts the server; a
 * test then sets a fault, boots through a BootRig and looks at the tip, the log and the cache on
 * disk. The server consults the fault field at each request, so a test can change the fault while
 * the server runs. Content and cache sit under one temporary root, so a second rig on the same
 * DataPath acts as a later launch. DisposeAsync stops the server before it deletes that root.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Kiv.Content;
using Kiv.Engine;

namespace Kiv.Framework.Tests.MainLogic;

/// <summary>
/// Each row breaks one thing before a cold boot, expects the failing step's tip with the retry offered and nothing unverified
/// in the cache, then removes the fault and presses retry: the flow must reach the module's entry.
/// </summary>
public sealed class BootFaultTests : IAsyncLifetime
{
    private readonly string root = Directory.CreateTempSubdirectory("kiv-fault-").FullName;
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test body, so tests may
    /// use it unchecked.
    /// </summary>
    private BootContent content = null!;
    private FaultyServer? server;
    /// <summary>
    /// Zero is passed to the first start, then the server's own port is kept here. A restart
    /// therefore asks for the same port, and a rig that already holds BaseAddress reaches the new
    /// server.
    /// </summary>
    private int port;
    /// <summary>
    /// Gets each request and returns the fault to apply, or null to answer normally. A null field
    /// means that no request is faulted.
    /// </summary>
    private Func<ContentRequest, ContentFault?>? fault;

    private string DataPath => Path.Combine(root, "data");

    /// <summary>
    /// Tips are compared whole, so a row proves which step failed and not merely that one did.
    /// </summary>
    private const string VersionFailed = "获取游戏版本信息失败，请重试";
    private const string ManifestFailed = "更新资源清单失败，请重试";
    private const string DownloadFailed = "下载资源失败，请重试";
    private const string CodeFailed = "加载游戏代码失败，请重试";
    private const string StartFailed = "启动游戏失败，请重试";
    private const string InitializeFailed = "初始化资源包失败，请重试";

    /// <summary>A fault, its fix and the tip it must end in; a per-file idle time-out only where the row needs one, the package's default elsewhere.</summary>
    public sealed record Row(string Name, Action<BootFaultTests> Break, Action<BootFaultTests> Heal, string Tips, int? DownloadTimeoutSeconds = null)
    {
        /// <summary>
        /// The text a record generates would print the delegates and the tip too; the name alone
        /// tells the rows apart.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The rows are static while content and server belong to one test instance, so Break and Heal
    /// receive that instance as an argument instead of capturing it.
    /// </summary>
    public static TheoryData<Row> Rows => new()
    {
        new Row("server down", t => t.StopServer(), t => t.StartServer().Wait(), VersionFailed),
        new Row("version 404", t => t.FaultFile(".version", ContentFault.Status(404)), t => t.Heal(), VersionFailed),
        new Row("version 500", t => t.FaultFile(".version", ContentFault.Status(500)), t => t.Heal(), VersionFailed),
        new Row("version empty", t => t.FaultFile(".version", new ContentFault { Body = [] }), t => t.Heal(), VersionFailed),
        new Row("version malformed", t => t.FaultFile(".version", new ContentFault { Body = "../../etc"u8.ToArray() }), t => t.Heal(), VersionFailed),
        new Row("manifest tampered", t => t.FaultFile(".manifest", new ContentFault { Body = t.TamperedManifest() }), t => t.Heal(), ManifestFailed),
        new Row("manifest of another key", t => t.FaultFile(".manifest", new ContentFault { Body = t.ForeignManifest() }), t => t.Heal(), ManifestFailed),
        new Row("bundle truncated", t => t.FaultFile(t.CodesFile, new ContentFault { TruncateAfterBytes = 100 }), t => t.Heal(), DownloadFailed),
        new Row("bundle corrupt", t => t.FaultFile(t.CodesFile, new ContentFault { Body = new byte[t.CodesSize] }), t => t.Heal(), DownloadFailed),
        // The answer waits far longer than the time-out, so a late timer on a busy machine still fires first.
        new Row("bundle slow past the time-out", t => t.FaultFile(t.CodesFile, new ContentFault { Delay = TimeSpan.FromSeconds(30) }), t => t.Heal(), DownloadFailed, DownloadTimeoutSeconds: 1),
        new Row("module bytes not a module", t => t.Republish(() => File.WriteAllBytes(t.content.CodePath("HotUpdate.dll"), new byte[4096])), t => t.RepublishGood(), CodeFailed),
        new Row("module without HotUpdateStart", t => t.Republish(t.ModuleWithoutEntry), t => t.RepublishGood(), StartFailed),
        new Row("initialization failure", t => t.BreakBuiltinManifest(), t => t.RestoreBuiltinManifest(), InitializeFailed),
    };

    /// <summary>
    /// Looked up at each use, because the name carries a hash of the bundle and changes when a
    /// rebuild changes the module. A value stored before Republish would point at the old file.
    /// </summary>
    private string CodesFile => content.FileOf("mainworld_codes");

    /// <summary>
    /// The corrupt row sends this many zero bytes, so the length is right and only the content is
    /// wrong. The resume tests halve it to stop in the middle of the file.
    /// </summary>
    private int CodesSize => (int)content.Built.Manifest.Bundles.Single(b => b.BundleName == "mainworld_codes").FileSize;

    /// <summary>
    /// The module as first built, kept so that RepublishGood can put it back after a row has
    /// overwritten the file.
    /// </summary>
    private byte[] goodModule = [];
    private byte[] builtinManifest = [];

    public async Task InitializeAsync()
    {
        // The content is built before the server starts on its folder, and the module's bytes are
        // saved before any test can replace them.
        content = new BootContent(root);
        content.Build();
        goodModule = File.ReadAllBytes(content.CodePath("HotUpdate.dll"));
        await StartServer();
    }

    public async Task DisposeAsync()
    {
        // The server is null when a test stopped it and failed before starting it again.
        if (server is not null) await server.DisposeAsync();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_fault_ends_in_its_failure_tip_and_the_retry_after_the_fix_reaches_the_entry(Row row)
    {
        // The fault must be in place before the rig exists, since some rows change the built-in
        // files or the published version that the boot reads.
        row.Break(this);
        // A row without a time-out of its own hands back the value already set, so the default
        // stays in force.
        using var rig = new BootRig(DataPath, content.BuiltinRoot, BaseAddress, m => m.downloadTimeoutSeconds = row.DownloadTimeoutSeconds ?? m.downloadTimeoutSeconds);
        rig.RunToFailure();
        Assert.Equal(row.Tips, rig.Tips);
        Assert.False(rig.Entered);
        AssertCacheHoldsOnlyVerifiedBundles();

        // The same rig goes on after the fix, so the retry starts from the state the failure left
        // behind and not from a fresh launch.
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
        // Holds the number of warnings already logged each time the event arrives. The expected
        // single 1 proves two things: the event was sent once, and the warning came before it. A 0
        // would mean the event came first.
        var warningsAtSend = new List<int>();
        KivFrameWork.Event.KivEvent.AddListener<PatchEvent.InitializeFailed>(_ => warningsAtSend.Add(rig.Log.Messages(EngineLogLevel.Warning).Count()));

        rig.RunToFailure();

        Assert.Equal([1], warningsAtSend);
        Assert.Single(rig.Log.Messages(EngineLogLevel.Warning));
        Assert.Null(ResManager.Instance.package);
    }

    [Fact]
    public void A_failed_second_read_of_the_codes_stops_the_load_and_does_not_go_on_with_the_bytes_of_the_first()
    {
        // The first pass reads all nine and fails only after them, at the module's entry.
        Republish(ModuleWithoutEntry);
        using var rig = new BootRig(DataPath, content.BuiltinRoot, BaseAddress);
        rig.RunToFailure();
        Assert.Equal(StartFailed, rig.Tips);

        // The next version has no module: the second pass fails at its first read.
        Republish(() => File.Delete(content.CodePath("HotUpdate.dll")));
        // The retry has to pick up the version just published, in which the module is missing,
        // while the bytes read by the first pass may still be in memory.
        rig.Retry.Retry();
        rig.RunToFailure();

        Assert.Equal(CodeFailed, rig.Tips);
        Assert.Contains(rig.Log.Messages(EngineLogLevel.Error), e => e.Contains(BootContent.CodesFolder + "/HotUpdate.dll.bytes", StringComparison.Ordinal));
        // The first pass logs this line once. A second one would show that the load went on after
        // its failed read.
        Assert.Single(rig.Log.Messages(EngineLogLevel.Info), m => m == "补充元数据dll");
        var machine = KivFrameWork.Singleton.Singleton<KivFrameWork.StateMachine.StateMachineManager>.Instance.GetStateMachine<ProcessStateMachien>()!;
        // The machine must still stand in the load node; a later node would mean the failure was
        // passed over.
        Assert.Equal(typeof(LoadHotUpdateDllNode).FullName, machine.CurrentNode);
    }

    [Fact]
    public void A_failed_download_names_the_first_file_that_failed_and_that_file_s_error_in_its_message()
    {
        // Two files fail differently, so the message's error must be the one of the file it names.
        var other = content.Built.Manifest.Bundles.First(b => b.BundleName != "mainworld_codes").FileName;
        // Each request is matched by the end of its path: the codes bundle gets 500, one other
        // bundle 404, and the rest are served normally.
        fault = r => r.Path.EndsWith(CodesFile, StringComparison.Ordinal) ? ContentFault.Status(500)
            : r.Path.EndsWith(other, StringComparison.Ordinal) ? ContentFault.Status(404)
            : null;
        using var rig = new BootRig(DataPath, content.BuiltinRoot, BaseAddress);
        var failures = new List<PatchEvent.WebFileDownloadFailed>();
        KivFrameWork.Event.KivEvent.AddListener<PatchEvent.WebFileDownloadFailed>(m => failures.Add((PatchEvent.WebFileDownloadFailed)m));

        rig.RunToFailure();

        var failed = Assert.Single(failures);
        // Which of the two files fails first is not fixed, so the expected status follows from the
        // file the message names. A message that paired one file with the other's status would not
        // match.
        var status = failed.fileName == CodesFile ? "500 (Internal Server Error)" : "404 (Not Found)";
        Assert.Contains(failed.fileName, new[] { CodesFile, other });
        Assert.Equal($"{failed.fileName}: {BaseAddress}/CDN/PC/DefaultPackage/v1.0/{failed.fileName} answered HTTP {status}", failed.error);
        Assert.Contains("下载资源失败，" + failed.error, rig.Log.Messages(EngineLogLevel.Error));
    }

    [Fact]
    public void A_download_killed_half_way_resumes_from_its_part_in_the_next_launch()
    {
        var ranges = new List<string?>();
        // The server sends half the file and then holds the rest back for 30 seconds, which leaves
        // time to end the first launch with a part on disk.
        FaultFile(CodesFile, new ContentFault { PauseAfterBytes = CodesSize / 2, Pause = TimeSpan.FromSeconds(30) });
        var part = Path.Combine(DataPath, "Content", "DefaultPackage", "Bundles", CodesFile + ".part");
        using (var first = new BootRig(DataPath, content.BuiltinRoot, BaseAddress))
        {
            // Leaving the using block right after the first bytes arrive plays the part of the
            // kill, while the download is still waiting.
            Assert.True(first.RunUntil(() => File.Exists(part) && HasBytes(part)), "no part file appeared");
        }

        // Replaces the pausing fault, so the second launch is served in full, and notes the Range
        // header of each request for the file. The list is locked because the server calls in from
        // other threads.
        fault = r =>
        {
            if (r.Path.EndsWith(CodesFile, StringComparison.Ordinal)) lock (ranges) ranges.Add(r.Range);
            return null;
        };
        using var second = new BootRig(DataPath, content.BuiltinRoot, BaseAddress);
        second.RunToEntry();
        // A resume must ask for a start beyond the first byte: "bytes=2048-" passes, while
        // "bytes=0-" and a missing header both mean a download from the beginning.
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
        // Python's http.server answers a ranged request with the whole file, so its answer cannot
        // simply be appended to the part left by the first launch.
        using var python = Process.Start(new ProcessStartInfo("python3", $"-m http.server --bind 127.0.0.1 {staticPort} --directory \"{content.ServerRoot}\"")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            WaitForPort(staticPort);
            // The data path is the one of the first launch, so the part is found there, but the
            // address is that of the static server.
            using var second = new BootRig(DataPath, content.BuiltinRoot, "http://127.0.0.1:" + staticPort);
            second.RunToEntry();
            AssertCacheHoldsOnlyVerifiedBundles();
        }
        finally
        {
            // Runs even when an assertion fails, so the process does not outlive the test. Waiting
            // for its exit ends its use of the served folder before that folder is deleted.
            python.Kill();
            python.WaitForExit();
        }
    }

    private string BaseAddress => "http://127.0.0.1:" + port;

    private async Task StartServer()
    {
        // The lambda reads the field when a request comes in. Passing the delegate itself would
        // fix the fault at the value it had when the server started.
        server = await FaultyServer.StartAsync(content.ServerRoot, port, r => fault?.Invoke(r));
        port = server.Port;
    }

    private void StopServer()
    {
        // Blocks because a row's Break is a synchronous action. Clearing the field afterwards
        // keeps DisposeAsync from disposing the same server twice.
        server!.DisposeAsync().AsTask().Wait();
        server = null;
    }

    /// <summary>
    /// Holds one fault at a time: a second call replaces the first. Matching the end of the path
    /// lets ".version" hit the version file whatever folder it is served from.
    /// </summary>
    private void FaultFile(string suffix, ContentFault contentFault) =>
        fault = r => r.Path.EndsWith(suffix, StringComparison.Ordinal) ? contentFault : null;

    private void Heal() => fault = null;

    private byte[] TamperedManifest()
    {
        var bytes = File.ReadAllBytes(Path.Combine(content.ServerFolder, content.Built.ManifestFileName));
        // XOR with a non-zero value always changes the byte, 0x00 becoming 0x5A for example, and
        // keeps the length, so only a check of the content can notice.
        bytes[bytes.Length / 2] ^= 0x5A;
        return bytes;
    }

    /// <summary>
    /// Encodes the true manifest with a freshly made key, so its content is right and only the key
    /// differs from the expected one.
    /// </summary>
    private byte[] ForeignManifest()
    {
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return ManifestCodec.Encode(content.Built.Manifest, other);
    }

    /// <summary>
    /// The change comes before the build, so the new version describes the broken files correctly.
    /// They pass the download's checks and fail only when the code is loaded or started.
    /// </summary>
    private void Republish(Action change)
    {
        change();
        content.Build();
    }

    /// <summary>
    /// A real assembly under the module's name: it loads, and the boot fails only when it looks for
    /// the entry type.
    /// </summary>
    private void ModuleWithoutEntry() => File.Copy(content.CodePath("Kiv.Tasks.dll"), content.CodePath("HotUpdate.dll"), true);

    private void RepublishGood()
    {
        // A fixed module comes as a new version, so the marker changes too.
        File.WriteAllBytes(content.CodePath("HotUpdate.dll"), goodModule);
        // The good bytes go back first, because the marker to be replaced, "demo v1", is the one
        // they carry.
        content.MarkModule("demo v1", "demo v3");
        content.Build();
    }

    private string BuiltinManifestPath => Path.Combine(content.BuiltinRoot, ContentNames.BuiltinRootFolder, "DefaultPackage", content.Built.ManifestFileName);

    private void BreakBuiltinManifest()
    {
        builtinManifest = File.ReadAllBytes(BuiltinManifestPath);
        // The change is made on a copy, so the saved bytes stay as they were for
        // RestoreBuiltinManifest.
        var broken = (byte[])builtinManifest.Clone();
        broken[broken.Length / 2] ^= 0x5A;
        File.WriteAllBytes(BuiltinManifestPath, broken);
    }

    /// <summary>
    /// Call only after BreakBuiltinManifest. Before that the saved bytes are an empty array, and
    /// this would write an empty manifest.
    /// </summary>
    private void RestoreBuiltinManifest() => File.WriteAllBytes(BuiltinManifestPath, builtinManifest);

    /// <summary>Every bundle under its final name hashes to what a signed manifest gave for it; parts may hold anything.</summary>
    private void AssertCacheHoldsOnlyVerifiedBundles()
    {
        var folder = Path.Combine(DataPath, "Content", "DefaultPackage", "Bundles");
        // A boot that failed before its first download may have made no folder, and then there is
        // nothing to check.
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.GetFiles(folder).Where(f => !f.EndsWith(".part", StringComparison.Ordinal)))
        {
            var name = Path.GetFileName(file);
            // Hashes what is on disk now. Of the 64 hex digits the first 16 must appear in the
            // name, so a changed or cut file fails even if its name is right.
            var hash = ContentChecksums.Sha256Hex(File.ReadAllBytes(file));
            // Bundle file names carry the start of their stored bytes' hash.
            Assert.Contains(hash[..16], name);
        }
    }

    /// <summary>
    /// The file can vanish or be held by the downloader between the existence check and this one.
    /// That counts as "not yet", and the caller asks again.
    /// </summary>
    private static bool HasBytes(string path)
    {
        try { return new FileInfo(path).Length > 0; }
        catch (IOException) { return false; }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is stopped before the number is
        // returned, so that Python can bind to it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var free = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return free;
    }

    /// <summary>
    /// The process starts before its socket listens, so connections are tried until one succeeds.
    /// </summary>
    private static void WaitForPort(int target) =>
        Eventually.Until(() => Accepts(target), () => "the static server did not start");

    /// <summary>
    /// A refused connection means the server is not up yet, so it becomes false and not a test
    /// failure.
    /// </summary>
    private static bool Accepts(int target)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, target);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
