using Kiv.Content;
using Kiv.Engine;
using KivFrameWork.Event;
using KivFrameWork.Manager;
using KivFrameWork.Singleton;
using KivFrameWork.StateMachine;

/// <summary>
/// The start-up component of the first scene: on creation it sets the frame and background settings, on start it builds
/// the framework under "GameManager" in a fixed order and starts the patch run in <see cref="PlayMode"/>.
/// </summary>
public sealed class GameStart : Component
{
    /// <summary>Where a build that was given no delivery address looks; it never resolves, so such a build fails visibly.</summary>
    public const string DefaultHostServer = "https://content.kiv.invalid";

    public PackagePlayMode PlayMode = PackagePlayMode.EditorSimulation;

    private SceneObject gameManager = null!;

    /// <summary>The content-delivery base address without a trailing slash; a scene setting like the play mode.</summary>
    public string HostServer = DefaultHostServer;

    protected override void OnCreated()
    {
        DEBUG.Log(string.Format("资源运行模式:{0}", PlayMode));
        AppSettings.TargetFrameRate = 1000;
        AppSettings.RunInBackground = true;
    }

    protected override void OnStarted()
    {
        gameManager = SceneObject.Find("GameManager")!;
        gameManager.KeepAcrossLoads();
        KivEvent.Init(gameManager);
        KivSingleton.Init(gameManager);
        ContentPackages.Initialize();
        ContentPackages.OperationSliceMilliseconds = 30;

        KivSingleton.CreateSingleton<StateMachineManager>(0);
        KivSingleton.CreateSingleton<ResManager>(0);
        var driver = KivSingleton.driver.Transform;
        KivSingleton.CreateSingleton<AssetManager>(driver, 0);
        KivSingleton.CreateSingleton<SoundManager>(driver, 0);
        Singleton<StateMachineManager>.Instance.AddStateMachine<ProcessStateMachien>(driver);
        KivSingleton.CreateSingleton<PatchManager>(0);
        Singleton<PatchManager>.Instance.hostServer = HostServer;
        Singleton<PatchManager>.Instance.Run(PlayMode);
    }
}
