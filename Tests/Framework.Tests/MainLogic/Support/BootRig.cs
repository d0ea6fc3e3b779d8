using System.Numerics;
using Kiv.Content;
using Kiv.Engine;
using Kiv.Engine.UI;
using Kiv.Tasks;
using Kiv.Testing;
using KivFrameWork.Event;
using KivFrameWork.Manager;
using KivFrameWork.Singleton;

namespace Kiv.Framework.Tests.MainLogic;

/// <summary>
/// One launch of the boot flow on a headless world: the loading screen and "GameManager" as the app builds them, data folders
/// of the test, a fixed delta. It keeps a trace of what the loading screen showed at the end of each frame and of the patch messages.
/// </summary>
internal sealed class BootRig : IDisposable
{
    public const float Delta = 1f / 60f;

    /// <summary>Logged by the demo module's entry.</summary>
    public const string EntryLine = "HotUpdateStart.Start: demo";

    private readonly List<string> trace = new();
    private string? lastSample;

    public BootRig(string dataPath, string builtinPath, string hostServer, Action<PatchManager>? configure = null)
    {
        ResetFacades();
        var harness = new WorldHarness(Delta);
        Log = harness.Log;
        World = harness.World;
        World.Settings.PersistentDataPath = dataPath;
        World.Settings.BuiltinDataPath = builtinPath;
        FrameTask.Install(World);
        ContentPackages.Initialize();
        BuildinFileManifest.Register(World);
        foreach (var type in new[]
        {
            typeof(PatchEvent.InitializeFailed), typeof(PatchEvent.PatchStateChange), typeof(PatchEvent.PackageVerisonUpdateFailed),
            typeof(PatchEvent.PatchManifestUpdateFailed), typeof(PatchEvent.WebFileDownloadFailed), typeof(PatchEvent.HotUpdateLoadFailed),
        })
        {
            KivEvent.AddListener(type, m => trace.Add("message " + Describe(m)));
        }

        BuildScene(hostServer);
        // The start pass of the first frame builds the framework and starts the run; the manager exists from then on.
        World.Tick(Delta);
        configure?.Invoke(PatchManager.Instance);
        Sample();
    }

    public CaptureLogSink Log { get; }

    public World World { get; }

    public LoadingWindow Window { get; private set; } = null!;

    public LoadingRetry Retry { get; private set; } = null!;

    public IReadOnlyList<string> Trace => trace;

    public bool Entered => Log.Contains(EngineLogLevel.Info, EntryLine);

    public string Tips => Window.tipsText!.Text;

    /// <summary>Ticks until the condition holds; false when it did not by the wall-clock deadline.</summary>
    public bool RunUntil(Func<bool> done) => Eventually.Holds(done, Step);

    /// <summary>Ticks the given number of frames, for steps that involve no I/O.</summary>
    public void Run(int frames)
    {
        for (var frame = 0; frame < frames; frame++) Step();
    }

    public void RunToEntry() => Assert.True(RunUntil(() => Entered), "the boot did not reach the entry:\n" + string.Join("\n", trace) + "\n" + Errors());

    /// <summary>Runs until a failure has offered the retry button.</summary>
    public void RunToFailure() => Assert.True(RunUntil(() => Retry.PendingRetry is not null), "no failure was reported:\n" + string.Join("\n", trace));

    public string Errors() => string.Join("\n", Log.Messages(EngineLogLevel.Error).Concat(Log.Messages(EngineLogLevel.Warning)));

    /// <summary>Like a killed process: the package system goes away at once, leaving part files behind.</summary>
    public void Dispose()
    {
        World.MakeCurrent();
        ContentPackages.ResetForTests();
        ResetFacades();
    }

    private static void ResetFacades()
    {
        KivSingleton.ResetForTests();
        KivEvent.ResetForTests();
        LogSystem.ResetForTests();
        StreamingAssetsHelper.ResetForTests();
        LoadHotUpdateDllNode.ResetForTests();
    }

    private static string Describe(IEventMessage message) => message switch
    {
        PatchEvent.PatchStateChange change => "PatchStateChange " + change.tips,
        _ => message.GetType().Name,
    };

    private void Step()
    {
        World.Tick(Delta);
        Sample();
    }

    private void Sample()
    {
        if (Entered || Window.IsDestroyed) return;
        var slider = Window.loadingSlider!;
        var percent = Window.percentText!;
        var version = Window.versionText!;
        var tips = Tips;
        var sliderText = slider.SceneObject.ActiveSelf ? "slider " + slider.Value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) : "no slider";
        var percentText = percent.SceneObject.ActiveSelf ? "percent " + percent.Text : "no percent";
        // Mid-download states depend on how the bytes arrive; they count as one, the final 100% stays exact.
        if ((tips.StartsWith("正在下载资源", StringComparison.Ordinal) || tips.StartsWith("开始下载资源", StringComparison.Ordinal)) && percent.Text != "100%")
        {
            tips = "downloading";
            sliderText = percentText = "*";
        }

        var sample = string.Join(" | ", tips, sliderText, percentText, version.SceneObject.ActiveSelf ? version.Text : "no version");
        if (sample == lastSample) return;
        lastSample = sample;
        trace.Add(sample);
    }

    private void BuildScene(string hostServer)
    {
        var canvas = new SceneObject(World, "LoadingCanvas");
        canvas.AddComponent<Canvas>();
        foreach (var name in new[] { "Tips", "Percent", "VersionText" }) Child(canvas, name).AddComponent<TextLabel>();
        Child(canvas, "LoadingSlider").AddComponent<UISlider>();
        Child(canvas, "RetryButton");
        var window = Child(canvas, "LoadingWindow");
        Window = window.AddComponent<LoadingWindow>();
        Retry = window.AddComponent<LoadingRetry>();
        new SceneObject(World, "GameManager").AddComponent<GameStart>(g =>
        {
            g.PlayMode = PackagePlayMode.Host;
            g.HostServer = hostServer;
        });
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(parent.World, name);
        obj.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        obj.AddComponent<UIRect>(r => r.Size = new Vector2(100f, 20f));
        return obj;
    }
}
