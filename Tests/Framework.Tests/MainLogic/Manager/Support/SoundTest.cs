using Kiv.Content;
using Kiv.Engine;
using Kiv.Tasks;
using KivFrameWork.Singleton;

namespace Kiv.Framework.Tests.MainLogic.Manager;

/// <summary>
/// The registry with the resource, pool and sound managers under its driver, as the start-up makes them; "DefaultPackage"
/// in editor simulation of <see cref="SoundContent"/> held by the resource manager; a capture output to measure the mix.
/// Calls go through <see cref="Call"/>, so their awaits resume on the loop as those of game code do: the test framework puts
/// a context of its own around each test method.
/// </summary>
public abstract class SoundTest : FrameworkTest
{
    protected SoundTest(SoundContent content)
    {
        Content = content;
        World.Settings.PersistentDataPath = Path.Combine(content.Root, "persistent-" + Guid.NewGuid().ToString("N"));
        World.Settings.IsEditor = true;
        FrameTask.Install(World);
        ContentPackages.Initialize();
        Capture = new CaptureSoundOutput(World);

        Singleton<ResManager>.RestoreInstance(null);
        Singleton<AssetManager>.RestoreInstance(null);
        Singleton<SoundManager>.RestoreInstance(null);
        KivSingleton.Init(new SceneObject("GameManager"));
        Res = KivSingleton.CreateSingleton<ResManager>();
        Assets = KivSingleton.CreateSingleton<AssetManager>(KivSingleton.driver.Transform);
        Sound = KivSingleton.CreateSingleton<SoundManager>(KivSingleton.driver.Transform);
        Res.InitPackage(Simulate("DefaultPackage", content.RawRoot));
    }

    protected SoundContent Content { get; }

    protected ResManager Res { get; }

    protected AssetManager Assets { get; }

    protected SoundManager Sound { get; }

    protected CaptureSoundOutput Capture { get; }

    /// <summary>Frame time of <see cref="Step"/>; set it before the frames it should govern.</summary>
    protected float Delta { get; set; } = 0.125f;

    protected SoundEmitter SoundSource => Source("SoundSource");

    protected SoundEmitter MusicSource => Source("MusicSource");

    protected SoundEmitter LoopSource => Source("LoopSoundSource");

    protected IReadOnlyList<string> Warnings => Harness.Warnings;

    protected static SceneObject ManagerObject => KivSingleton.driver.FindChild("SoundManager")!;

    protected static SoundEmitter Source(string name) => ManagerObject.FindChild(name)!.GetComponent<SoundEmitter>()!;

    /// <summary>Runs the call with the loop's context current, as from a component or a task of the game.</summary>
    protected void Call(Action<SoundManager> call) => Begin(m =>
    {
        call(m);
        return Task.CompletedTask;
    });

    protected T Begin<T>(Func<SoundManager, T> call)
    {
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.LoopContext);
        try
        {
            return call(Sound);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    protected void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(Delta);
    }

    /// <summary>The loudest sample of the next frame.</summary>
    protected float Heard()
    {
        Capture.Clear();
        Step();
        var peak = 0f;
        foreach (var s in Capture.Samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>The loudest sample of the last frame of the next tick: where a gain that changed ramps to.</summary>
    protected float HeardAtEnd()
    {
        Capture.Clear();
        Step();
        var s = Capture.Samples;
        return Math.Max(Math.Abs(s[^2]), Math.Abs(s[^1]));
    }

    /// <summary>A package of that raw root, initialized in editor simulation.</summary>
    protected ContentPackage Simulate(string packageName, string rawRoot)
    {
        ContentPackages.RawContentRoot = rawRoot;
        var package = ContentPackages.CreatePackage(packageName);
        var initialization = package.Initialize(new SimulatedSetup(ContentPackages.SimulateBuild(packageName)));
        StepUntil(() => initialization.IsDone);
        Assert.True(initialization.Status == OperationStatus.Succeed, initialization.Error);
        return package;
    }

    /// <summary>Loads the clip and pools it, so the manager's next load of that name completes inside its call.</summary>
    protected SoundClip Pool(string clipName)
    {
        var load = Begin(_ => Res.LoadAssetAsync<SoundClip>(clipName, false));
        StepUntil(() => load.IsCompleted);
        var clip = load.Result.assetObj!;
        Assets.Set(clipName, clipName, clip, isGameObject: false);
        return clip;
    }

    protected void Finish(Func<SoundManager, Task> call)
    {
        var task = Begin(call);
        StepUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Steps until the condition holds; loads read the disk, so only the wall-clock deadline bounds the wait.</summary>
    protected void StepUntil(Func<bool> done) => Eventually.Until(done, () => "not done", () => Step());

    /// <summary>Steps until the condition holds, which the fixed clock brings within the given frames.</summary>
    protected void StepUntil(Func<bool> done, int maxFrames)
    {
        for (var frame = 0; frame < maxFrames && !done(); frame++) Step();
        Assert.True(done(), $"not done within {maxFrames} frames");
    }

    public override void Dispose()
    {
        World.MakeCurrent();
        ContentPackages.ResetForTests();
        base.Dispose();
    }
}
