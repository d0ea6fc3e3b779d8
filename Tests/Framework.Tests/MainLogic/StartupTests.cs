/*
 * Boots the game on a rig that each test launches and disposes for itself, then reads the outcome
 * from the singletons, the rig's log and the frame counter. Some tests look at what the launch
 * leaves behind, while those on load order and entry timing run frames until the game module is
 * entered. Anything that observes the flow, such as a replaced decoder, has to be in place before
 * those frames run.
 */
using Kiv.Content;
using Kiv.Engine;
using KivFrameWork.Manager;
using KivFrameWork.Singleton;
using KivFrameWork.StateMachine;

namespace Kiv.Framework.Tests.MainLogic;

/// <summary>What start-up builds and the order of the boot flow's late steps.</summary>
public sealed class StartupTests() : ServedBootTest("kiv-start-")
{
    [Fact]
    public void Start_up_builds_the_services_in_priority_order_and_the_object_tree_under_GameManager()
    {
        using var rig = Launch();

        Assert.True(rig.Log.Contains(EngineLogLevel.Info, "资源运行模式:Host"));
        var gameManager = SceneObject.Find("GameManager")!;
        Assert.Equal(["KivEvent", "KivSingleton"], gameManager.Transform.Children.Select(c => c.SceneObject.Name));
        // Only the first two children are compared, so objects that later services hang under the
        // driver don't matter here.
        Assert.Equal(["AssetManager", "SoundManager"], KivSingleton.driver.Transform.Children.Select(c => c.SceneObject.Name).Take(2));
        Assert.True(gameManager.IsKeptAcrossLoads);
        Assert.Equal(1000, AppSettings.TargetFrameRate);
        Assert.True(AppSettings.RunInBackground);

        var machine = Singleton<StateMachineManager>.Instance.GetStateMachine<ProcessStateMachien>()!;
        Assert.Equal(typeof(PatchPrepareNode).FullName, machine.CurrentNode);
        // Nodes are addressed by full type name, and the machine must report each one as current
        // straight after the change, with no tick between.
        foreach (var node in new[] { typeof(PatchPrepareNode), typeof(InitializeNode), typeof(UpdateVersionNode), typeof(UpdateManifestNode), typeof(DownLoadWebFilesNode), typeof(LoadHotUpdateDllNode), typeof(PatchFinishNode) })
        {
            machine.ChangeStateNode(node.FullName!);
            Assert.Equal(node.FullName, machine.CurrentNode);
        }
    }

    [Fact]
    public void The_services_take_the_priorities_minus_one_to_minus_five_in_creation_order()
    {
        using var rig = Launch();
        rig.World.Tick(BootRig.Delta);

        // Compares the whole sequence, so an extra service, a swapped pair or a shifted priority
        // fails.
        Assert.Equal(
            [(typeof(StateMachineManager), -1), (typeof(ResManager), -2), (typeof(AssetManager), -3), (typeof(SoundManager), -4), (typeof(PatchManager), -5)],
            KivSingleton.UpdateOrder().Select(s => (s.Service.GetType(), s.Priority)));
    }

    [Fact]
    public void The_nine_code_loads_are_asked_for_one_at_a_time_the_module_first_then_the_metadata_in_list_order()
    {
        using var rig = Launch();
        // Each load ends in its decode; loads outstanding together would decode in one frame, once their bundle is there.
        var decoded = new List<(string Name, int Frame)>();
        // Replaces the text decoder after launch but before any code load is decoded; it must
        // still return a usable TextData, because the boot flow goes on with the result.
        ContentPackages.RegisterDecoder(AssetKind.Text, (address, bytes) =>
        {
            if (address.StartsWith(BootContent.CodesFolder + "/", StringComparison.Ordinal))
            {
                // Strips only the last extension, so "HotUpdate.dll.bytes" is recorded as
                // "HotUpdate.dll", the form the expected names have.
                decoded.Add((Path.GetFileNameWithoutExtension(address), Clock.FrameCount));
            }

            return new TextData(bytes.ToArray(), AssetAddress.ObjectName(address));
        });

        rig.RunToEntry();

        Assert.Equal([LoadHotUpdateDllNode.HotUpdateDllName, .. LoadHotUpdateDllNode.MetadataNames], decoded.Select(d => d.Name));
        for (var i = 1; i < decoded.Count; i++)
        {
            // Strictly later: decodes in frames 10 and 11 pass, two in frame 10 fail.
            Assert.True(decoded[i].Frame > decoded[i - 1].Frame, $"{decoded[i].Name} ended in frame {decoded[i].Frame}, with {decoded[i - 1].Name} (frame {decoded[i - 1].Frame}) still outstanding");
        }
    }

    [Fact]
    public void A_second_run_changes_the_mode_but_starts_nothing()
    {
        using var rig = Launch();
        PatchManager.Instance.Run(PackagePlayMode.Offline);

        Assert.Equal(PackagePlayMode.Offline, PatchManager.Instance.playMode);
        // The log still holds the launch's own messages, so a single start message means the
        // second run added none.
        Assert.Single(rig.Log.Messages(EngineLogLevel.Info), m => m == "启动状态机");
        Assert.True(rig.Log.Contains(EngineLogLevel.Info, "更新正在进行中..."));
    }

    [Fact]
    public void The_nine_codes_load_in_order_metadata_registers_before_the_module_and_the_entry_comes_a_frame_after_its_tips()
    {
        using var rig = Launch();
        var tipsFrame = -1;
        var entryFrame = -1;
        rig.RunUntil(() =>
        {
            // Keeps the first frame showing the text; the window is checked first, as its tips are
            // read only while it is alive.
            if (tipsFrame < 0 && rig.Window.IsAlive() && rig.Tips == "正在进入游戏....") tipsFrame = Clock.FrameCount;
            if (entryFrame < 0 && rig.Entered) entryFrame = Clock.FrameCount;
            return entryFrame >= 0;
        });

        // Without the first condition, tips never seen (-1) and an entry in frame 0 would satisfy
        // the sum.
        Assert.True(tipsFrame > 0 && entryFrame == tipsFrame + 1, $"tips in frame {tipsFrame}, entry in frame {entryFrame}");
        var infos = rig.Log.Messages(EngineLogLevel.Info).ToList();
        Assert.True(infos.IndexOf("下载资源成功") < infos.IndexOf("补充元数据dll"));
        Assert.True(infos.IndexOf("补充元数据dll") < infos.FindIndex(m => m.StartsWith(BootRig.EntryLine, StringComparison.Ordinal)));
        // Byte equality with the raw file shows that packing and loading gave the module back
        // unchanged.
        Assert.Equal(
            File.ReadAllBytes(Content.CodePath("HotUpdate.dll")),
            LoadHotUpdateDllNode.GetAssetData("HotUpdate.dll"));
        foreach (var name in LoadHotUpdateDllNode.MetadataNames) Assert.True(Kiv.Modules.CodeModules.IsRegistered(Path.GetFileNameWithoutExtension(name)), name);
        // Loaded code is keyed by its dll name, so the full asset address finds nothing.
        Assert.Throws<KeyNotFoundException>(() => LoadHotUpdateDllNode.GetAssetData(BootContent.CodesFolder + "/HotUpdate.dll.bytes"));
        Assert.Empty(rig.Log.Messages(EngineLogLevel.Warning));
    }

}
