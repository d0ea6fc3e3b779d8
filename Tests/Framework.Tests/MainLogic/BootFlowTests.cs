/*
 * Runs complete boots and compares what is shown, what the server is asked for and what the cache
 * holds afterwards. Launches within a test share one DataPath, so a later rig finds the cache of
 * an earlier one. Between launches a test may mark the module and rebuild, which gives the running
 * server a new version to offer. Requests are recorded through Server.Faults with handlers that
 * return null, so the answers stay unchanged.
 */
using System.Globalization;
using Kiv.Content;
using Kiv.Engine;

namespace Kiv.Framework.Tests.MainLogic;

/// <summary>Whole boots against the embedded content server, from a cold cache to the game module's entry.</summary>
public sealed class BootFlowTests() : ServedBootTest("kiv-boot-")
{
    [Fact]
    public void A_cold_start_shows_each_step_in_order_downloads_everything_and_enters_the_module()
    {
        using var rig = Launch();
        rig.RunToEntry();

        var version = Content.Built.Version;
        var total = Content.Built.Manifest.Bundles.Sum(b => b.FileSize);
        // Bytes divided by 1048576 and shown with one decimal, so 1572864 bytes give "1.5". The
        // invariant culture keeps the decimal point a dot on every machine.
        var mb = ((float)total * (1f / 1048576f)).ToString("f1", CultureInfo.InvariantCulture);
        // The order is part of the check. The line with stars stands for the progress in between,
        // whose figures depend on timing; the last download line must show the full size.
        string[] expected =
        [
            "正在初始化游戏...... | no slider | no percent | no version",
            "message PatchStateChange 初始化资源包",
            "初始化游戏资源.... | no slider | no percent | no version",
            "message PatchStateChange 更新资源版本",
            "正在获取游戏版本信息.... | no slider | no percent | no version",
            "message PatchStateChange 更新资源清单",
            "正在更新资源清单..... | no slider | no percent | 游戏版本:" + version,
            "downloading | * | * | 游戏版本:" + version,
            $"正在下载资源.....[{mb}MB/{mb}MB] | slider 1 | percent 100% | 游戏版本:" + version,
            "正在进入游戏.... | no slider | no percent | 游戏版本:" + version,
        ];
        Assert.Equal(expected, rig.Trace);
        Assert.Empty(rig.Log.Messages(EngineLogLevel.Error));
        Assert.Equal(Content.Built.Manifest.Bundles.Select(b => b.FileName).Order(), CachedBundles());
    }

    [Fact]
    public void A_second_launch_on_the_same_cache_downloads_nothing()
    {
        // The first rig is disposed before the second is made, so only the files on disk carry
        // over.
        using (var first = Launch()) first.RunToEntry();
        var requests = new List<ContentRequest>();
        // Only records: returning null lets the server answer normally. The lock is needed because
        // requests arrive on the server's threads.
        Server.Faults = r =>
        {
            lock (requests) requests.Add(r);
            return null;
        };

        using var second = Launch();
        second.RunToEntry();

        Assert.True(second.Log.Contains(EngineLogLevel.Info, "无需更新资源"));
        Assert.DoesNotContain(second.Trace, s => s.StartsWith("downloading", StringComparison.Ordinal));
        // The version file may still be requested, since that is how the launch learns that
        // nothing changed.
        lock (requests) Assert.DoesNotContain(requests, r => r.Path.EndsWith(".bundle", StringComparison.Ordinal) || r.Path.EndsWith(".manifest", StringComparison.Ordinal));
    }

    [Fact]
    public void A_content_update_downloads_only_the_changed_bundle_and_runs_the_new_module()
    {
        using (var first = Launch()) first.RunToEntry();
        // Taken before the rebuild, which replaces Built and with it the old file name.
        var before = Content.Built.Manifest.Bundles.ToDictionary(b => b.BundleName, b => b.FileName);
        Content.MarkModule("demo v1", "demo v2");
        Content.Build();
        var requests = new List<string>();
        Server.Faults = r =>
        {
            lock (requests) requests.Add(r.Path);
            return null;
        };

        using var second = Launch();
        second.RunToEntry();

        Assert.NotEqual(before["mainworld_codes"], Content.FileOf("mainworld_codes"));
        lock (requests)
        {
            // Distinct allows the one changed file to be requested more than once, but any second
            // bundle name fails the test.
            Assert.Equal([Content.FileOf("mainworld_codes")], requests.Where(p => p.EndsWith(".bundle", StringComparison.Ordinal)).Select(Path.GetFileName).Distinct());
        }

        Assert.True(second.Log.Contains(EngineLogLevel.Info, "HotUpdateStart.Start: demo v2"));
        Assert.False(second.Log.Contains(EngineLogLevel.Info, "HotUpdateStart.Start: demo v1"));
    }

    [Fact]
    public void After_two_content_updates_in_a_row_the_cache_holds_only_the_current_version_freed_after_the_download()
    {
        using (var first = Launch()) first.RunToEntry();
        // The second round starts from a cache that was itself left by an update, so leftovers
        // that one round had missed would show up here.
        foreach (var (from, to) in new[] { ("demo v1", "demo v2"), ("demo v2", "demo v3") })
        {
            var before = Content.Built;
            // Measured before the launch, because the boot deletes the old manifest from the
            // cache.
            var oldManifest = new FileInfo(Path.Combine(DataPath, "Content", "DefaultPackage", "Manifests", before.ManifestFileName)).Length;
            Content.MarkModule(from, to);
            Content.Build();
            using var rig = Launch();
            rig.RunToEntry();
            // The clean-up may finish after the entry is reached, so the world is ticked on until
            // its line appears.
            Eventually.Until(() => FreedLines(rig).Length > 0, () => $"update to {to}: nothing was freed", () => rig.World.Tick(BootRig.Delta));

            Assert.True(rig.Log.Contains(EngineLogLevel.Info, "HotUpdateStart.Start: " + to));
            var oldBundle = before.Manifest.Bundles.Single(b => b.BundleName == "mainworld_codes").FileSize;
            // The two files are the old codes bundle and the old manifest. With 5000 and 700 bytes
            // the line would have to say 5700.
            Assert.Equal($"清理旧版本资源：删除 2 个文件，释放 {oldBundle + oldManifest} 字节", Assert.Single(FreedLines(rig)));
            var infos = rig.Log.Messages(EngineLogLevel.Info).ToList();
            Assert.True(infos.IndexOf("下载资源成功") < infos.IndexOf(FreedLines(rig)[0]), string.Join("\n", infos));
            // The full list of files allowed in the cache; one leftover from the old version makes
            // the comparison fail.
            string[] expected =
            [
                "DefaultPackage.version",
                "Manifests/" + Content.Built.ManifestFileName,
                .. Content.Built.Manifest.Bundles.Select(b => "Bundles/" + b.FileName),
            ];
            Assert.Equal(expected.Order(StringComparer.Ordinal), CachedFiles());
        }
    }

    [Fact]
    public void An_initialization_retry_after_the_entry_re_enters_the_node_but_initializes_nothing()
    {
        using var rig = Launch();
        rig.RunToEntry();
        var machine = KivFrameWork.Singleton.Singleton<KivFrameWork.StateMachine.StateMachineManager>.Instance.GetStateMachine<ProcessStateMachien>()!;

        UserEventDefine.UserTryInitializeAgain.SendEventMessage();
        // Checked before any further tick, so sending the message must itself switch the node.
        Assert.Equal(typeof(InitializeNode).FullName, machine.CurrentNode);
        // Thirty more steps give the node time to move on or initialize again, and it must do
        // neither.
        rig.Run(30);

        Assert.Equal(typeof(InitializeNode).FullName, machine.CurrentNode);
        // One message comes from the boot and one from the retry, while the success line below
        // stays at one.
        Assert.Equal(2, rig.Trace.Count(t => t == "message PatchStateChange 初始化资源包"));
        Assert.Single(rig.Log.Messages(EngineLogLevel.Info), m => m == "资源包初始化成功");
        Assert.Empty(rig.Log.Messages(EngineLogLevel.Warning));
    }


    private static string[] FreedLines(BootRig rig) =>
        rig.Log.Messages(EngineLogLevel.Info).Where(m => m.StartsWith("清理旧版本资源：删除 ", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Paths are relative and use forward slashes, so they match the expected names on Windows too.
    /// </summary>
    private string[] CachedFiles()
    {
        var root = Path.Combine(DataPath, "Content", "DefaultPackage");
        return Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
    }

    private string[] CachedBundles()
    {
        var folder = Path.Combine(DataPath, "Content", "DefaultPackage", "Bundles");
        return Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();
    }
}
