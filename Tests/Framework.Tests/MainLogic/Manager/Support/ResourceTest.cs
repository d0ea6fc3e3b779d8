using Kiv.Content;
using Kiv.Engine;
using Kiv.Tasks;
using KivFrameWork.Singleton;

namespace Kiv.Framework.Tests.MainLogic.Manager;

/// <summary>
/// The registry with <see cref="ResManager"/> and <see cref="AssetManager"/>, the task loop and a fresh package system whose
/// caches live in a folder of the test's own. Network and disk work is waited for by wall-clock time, not frames.
/// </summary>
public abstract class ResourceTest : FrameworkTest
{
    private readonly SynchronizationContext? outer = SynchronizationContext.Current;
    private readonly string persistent;

    protected ResourceTest(BuiltContent content)
    {
        // Awaits begun between frames must resume on the loop, not on the test framework's context.
        SynchronizationContext.SetSynchronizationContext(null);
        Content = content;
        persistent = Path.Combine(content.Root, "persistent-" + Guid.NewGuid().ToString("N"));
        World.Settings.PersistentDataPath = persistent;
        World.Settings.BuiltinDataPath = content.Builtin;
        FrameTask.Install(World);
        ContentPackages.Initialize();
        ContentPackages.RawContentRoot = content.RawRoot;

        Singleton<ResManager>.RestoreInstance(null);
        Singleton<AssetManager>.RestoreInstance(null);
        KivSingleton.Init(new SceneObject("GameManager"));
        Res = KivSingleton.CreateSingleton<ResManager>();
        Assets = KivSingleton.CreateSingleton<AssetManager>(KivSingleton.driver.Transform);
    }

    protected BuiltContent Content { get; }

    protected ResManager Res { get; }

    protected AssetManager Assets { get; }

    /// <summary>"DefaultPackage" in the given mode, initialized, made the default and handed to the manager.</summary>
    protected ContentPackage StartDefault(PackageMode mode)
    {
        World.Settings.IsEditor = mode.IsEditor;
        var package = ContentPackages.CreatePackage("DefaultPackage");
        ContentPackages.SetDefaultPackage(package);
        var initialization = Run(package.Initialize(mode.Setup(Content, package.PackageName)));
        Assert.True(initialization.Status == OperationStatus.Succeed, initialization.Error);
        Res.InitPackage(package);
        return package;
    }

    protected T Run<T>(T operation)
        where T : IPendingOperation
    {
        TickUntil(() => operation.IsDone);
        return operation;
    }

    protected T Await<T>(Task<T> task)
    {
        TickUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>The message the task faulted with.</summary>
    protected string Fault(Task task)
    {
        TickUntil(() => task.IsCompleted);
        Assert.True(task.IsFaulted, "the task did not fault");
        return task.Exception!.InnerException!.Message;
    }

    protected void TickUntil(Func<bool> done) => Eventually.Until(done, () => "not done", () => Tick());

    public override void Dispose()
    {
        World.MakeCurrent();
        ContentPackages.ResetForTests();
        SynchronizationContext.SetSynchronizationContext(outer);
        base.Dispose();
        try { Directory.Delete(persistent, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
