/*
 * Entering the node starts InitPackage, which finds or creates the package, makes it the default
 * and passes it to the overload that builds the setup for the play mode. That overload waits for
 * the operation and returns it, and the caller judges its status. Success stores the package in
 * ResManager and switches to UpdateVersionNode. Exceptions and failed operations both end in
 * Failed, which leaves the node current and ready for another attempt. The loading window must
 * already be set.
 */
using Kiv.Content;
using Kiv.Engine;
using Kiv.Tasks;
using KivFrameWork.Manager;
using KivFrameWork.StateMachine;

/// <summary>
/// Initializes the package "DefaultPackage" in the configured play mode with the package services, hands it to the resource
/// manager and moves on. A failure of any kind clears the once-only flag and is announced, so the user's retry starts afresh.
/// </summary>
public sealed partial class InitializeNode : IStateNode
{
    public const string PackageName = "DefaultPackage";

    internal const string FailedTips = "初始化资源包失败，请重试";

    private KivStateMachine machine = null!;
    /// <summary>
    /// Set while an attempt runs and kept after a success; only Failed clears it.
    /// </summary>
    private bool isInit;
    private ContentPackage? package;

    public void OnCreate(KivStateMachine machine) => this.machine = machine;

    public void OnEnter()
    {
        PatchManager.Instance.loadingWindow!.SetTips("正在初始化资源包.....");
        PatchEvent.PatchStateChange.SendEventMessage("初始化资源包");
        // OnEnter cannot wait for the task, so it is let go here; errors of the initialization
        // itself are caught inside and reported through Failed.
        InitPackage().Forget();
    }

    public void OnUpdate()
    {
    }

    public void OnExit()
    {
    }

    public async Task InitPackage()
    {
        PatchManager.Instance.loadingWindow!.SetTips("初始化游戏资源....");
        await FrameTask.Delay(100);
        // Tested after the delay, so if two calls overlap, the first to resume goes on and the
        // other ends here without changing state.
        if (isInit) return;
        isInit = true;

        InitializeOperation operation;
        try
        {
            // Inside the try, so that a throw while creating the package or building its setup
            // also clears the flag; otherwise the next attempt would return early.
            var playMode = PatchManager.Instance.playMode;
            package = ContentPackages.TryGetPackage(PackageName) ?? ContentPackages.CreatePackage(PackageName);
            // Also when the package existed already: the downloader of the default package must fetch this one.
            ContentPackages.SetDefaultPackage(package);
            operation = await InitPackage(playMode, package, PackageName);
        }
        catch (Exception e)
        {
            Failed("资源包初始化失败: " + e);
            return;
        }

        // An operation can end without throwing and still have failed, so the status needs its own
        // check.
        if (operation.Status != OperationStatus.Succeed)
        {
            Failed(operation.Error ?? string.Empty);
            return;
        }

        DEBUG.Log("资源包初始化成功");
        // Stored before the state change, so the nodes that follow find the resource manager
        // ready.
        ResManager.Instance.package = package;
        machine.ChangeStateNode<UpdateVersionNode>();
    }

    private void Failed(string error)
    {
        // Cleared before the event goes out, so a listener that retries straight away is not
        // turned back by the flag.
        isInit = false;
        DEBUG.Warning(error);
        PatchManager.Instance.loadingWindow!.SetTips(FailedTips);
        PatchEvent.InitializeFailed.SendEventMessage();
    }

    private async Task<InitializeOperation> InitPackage(PackagePlayMode playMode, ContentPackage package, string packageName)
    {
        // The four modes exclude one another, so at most one branch below fills this in.
        InitializeOperation? operation = null;
        if (playMode == PackagePlayMode.EditorSimulation)
        {
            operation = package.Initialize(new SimulatedSetup(ContentPackages.SimulateBuild(packageName)));
        }

        // Offline setup gets only a decryptor, with no remote locator, as no host address is
        // involved.
        if (playMode == PackagePlayMode.Offline)
        {
            operation = package.Initialize(new OfflineSetup { Decryptor = new GameDecryptionServices() });
        }

        if (playMode == PackagePlayMode.Host)
        {
            var defaultHostServer = GetHostServerUrl();
            var fallBackHostServer = GetHostServerUrl();
            operation = package.Initialize(new HostSetup
            {
                Decryptor = new FileStreamDecryption(),
                BuiltinQuery = new GameQueryServices(),
                RemoteLocator = new RemoteServices(defaultHostServer, fallBackHostServer),
            });
        }

        if (playMode == PackagePlayMode.Web)
        {
            var defaultHostServer = GetHostServerUrl();
            var fallBackHostServer = GetHostServerUrl();
            operation = package.Initialize(new WebSetup
            {
                Decryptor = new FileStreamDecryption(),
                BuiltinQuery = new GameQueryServices(),
                RemoteLocator = new RemoteServices(defaultHostServer, fallBackHostServer),
            });
            ContentPackages.WebFileCacheEnabled = false;
        }

        // A play mode that matches no branch leaves the operation null. The exception thrown here
        // is caught by the calling InitPackage and becomes an ordinary failure.
        ArgumentNullException.ThrowIfNull(operation);
        await operation.UntilDone();
        return operation;
    }

    /// <summary>The base address, the platform's path and the channel "v1.0"; the editor and desktop players read the PC copy.</summary>
    private string GetHostServerUrl()
    {
        // The base address should not end in a slash, since one is added: a base H on an Android
        // player gives H/CDN/Android/DefaultPackage/v1.0, while H/ would give H//CDN.
        var hostServerIP = PatchManager.Instance.hostServer;
        const string appVersion = "v1.0";
        if (!AppSettings.IsEditor && AppSettings.Platform == RuntimePlatform.Android) return $"{hostServerIP}/CDN/Android/DefaultPackage/{appVersion}";
        if (!AppSettings.IsEditor && AppSettings.Platform == RuntimePlatform.IPhone) return $"{hostServerIP}/CDN/IPhone/DefaultPackage/{appVersion}";
        if (!AppSettings.IsEditor && AppSettings.Platform == RuntimePlatform.WebGL) return $"{hostServerIP}/CDN/WebGL/DefaultPackage/{appVersion}";
        return $"{hostServerIP}/CDN/PC/DefaultPackage/{appVersion}";
    }
}
