using System.Reflection;
using Kiv.Content;
using KivFrameWork.Event;
using KivFrameWork.Singleton;
using KivFrameWork.StateMachine;

namespace KivFrameWork.Manager;

/// <summary>
/// The boot flow's shared state, read and written by the patch nodes: play mode, fetched version, loading window, loaded module.
/// <see cref="Run"/> fills the flow's machine with the nodes once per process and answers the user's retry requests.
/// </summary>
public sealed class PatchManager : Singleton<PatchManager>, ISingleton
{
    public PackagePlayMode playMode;
    public string? packageVersion;
    public ContentDownloader? downLoader;
    public LoadingWindow? loadingWindow;
    public Assembly? hotUpdateAssembly;

    /// <summary>The content-delivery base address (no trailing slash), a setting the start-up component passes on.</summary>
    public string hostServer = GameStart.DefaultHostServer;

    /// <summary>The downloader's per-file wait for the server (the package's default); tests shorten it.</summary>
    internal int downloadTimeoutSeconds = 60;

    private bool isRun;

    // An initializer, so the group exists before the base constructor publishes the manager.
    private readonly EventGroup eventGroup = new();
    private ProcessStateMachien? processSM;

    public void OnCreate(object? createParam)
    {
    }

    public void OnUpdate()
    {
    }

    public void OnDestroy() => eventGroup.RemoveAllListeners();

    public void Run(PackagePlayMode playMode)
    {
        DEBUG.Log("开始热更");
        this.playMode = playMode;
        if (isRun)
        {
            Kiv.Engine.EngineLog.Info("更新正在进行中...");
            return;
        }

        isRun = true;
        eventGroup.AddListener<UserEventDefine.UserTryInitializeAgain>(OnEventMessageHandler);
        eventGroup.AddListener<UserEventDefine.UserDownLoadWebFilesBegin>(OnEventMessageHandler);
        eventGroup.AddListener<UserEventDefine.UserTryUpdatePackageVersionAgain>(OnEventMessageHandler);
        eventGroup.AddListener<UserEventDefine.UserTryUpdatePatchManifestAgain>(OnEventMessageHandler);
        eventGroup.AddListener<UserEventDefine.UserTryDownloadWebFilesAgain>(OnEventMessageHandler);

        DEBUG.Log("启动状态机");
        processSM = Singleton<StateMachineManager>.Instance.GetStateMachine<ProcessStateMachien>()!;
        processSM.AddNode<PatchPrepareNode>();
        processSM.AddNode<InitializeNode>();
        processSM.AddNode<UpdateVersionNode>();
        processSM.AddNode<UpdateManifestNode>();
        processSM.AddNode<DownLoadWebFilesNode>();
        processSM.AddNode<LoadHotUpdateDllNode>();
        processSM.AddNode<PatchFinishNode>();
        processSM.Run<PatchPrepareNode>();
    }

    /// <summary>Each retry re-enters the node whose step failed; a module that failed is fetched anew from the version on.</summary>
    private void OnEventMessageHandler(IEventMessage message)
    {
        switch (message)
        {
            case null:
                return;
            case UserEventDefine.UserTryInitializeAgain:
                processSM!.ChangeStateNode<InitializeNode>();
                return;
            case UserEventDefine.UserTryUpdatePackageVersionAgain:
                processSM!.ChangeStateNode<UpdateVersionNode>();
                return;
            case UserEventDefine.UserTryUpdatePatchManifestAgain:
                processSM!.ChangeStateNode<UpdateManifestNode>();
                return;
            case UserEventDefine.UserTryDownloadWebFilesAgain:
                processSM!.ChangeStateNode<DownLoadWebFilesNode>();
                return;
        }
    }
}
