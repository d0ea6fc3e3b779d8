using System.Collections;
using Kiv.Content;
using Kiv.Engine;
using KivFrameWork.Manager;
using KivFrameWork.Singleton;
using KivFrameWork.StateMachine;

/// <summary>Asks the delivery endpoint for the package's current version, keeps and shows it, and moves on to the manifest.</summary>
public sealed class UpdateVersionNode : IStateNode
{
    internal const string FailedTips = "获取游戏版本信息失败，请重试";

    private KivStateMachine machine = null!;

    public void OnCreate(KivStateMachine machine) => this.machine = machine;

    public void OnEnter()
    {
        PatchEvent.PatchStateChange.SendEventMessage("更新资源版本");
        KivSingleton.StartCoroutine(GetStaticVersion());
    }

    public void OnUpdate()
    {
    }

    public void OnExit()
    {
    }

    private IEnumerator GetStaticVersion()
    {
        var window = PatchManager.Instance.loadingWindow!;
        window.SetTips("正在获取游戏版本信息....");
        yield return new WaitSeconds(0.5f);

        var package = ContentPackages.TryGetPackage(InitializeNode.PackageName)!;
        var operation = package.RequestVersion(false, 60);
        yield return operation;

        // The package refuses empty and malformed version texts; a success without a version is no better.
        var succeeded = operation.Status == OperationStatus.Succeed && !string.IsNullOrEmpty(operation.PackageVersion);
        if (!succeeded)
        {
            // A failure without an error text logs the prefix alone.
            var error = operation.Status == OperationStatus.Succeed ? "版本号为空" : operation.Error;
            DEBUG.Error("更新资源版本失败，Error:" + error);
            window.SetTips(FailedTips);
            PatchEvent.PackageVerisonUpdateFailed.SendEventMessage();
            yield break;
        }

        DEBUG.Log("更新资源版本成功");
        PatchManager.Instance.packageVersion = operation.PackageVersion;
        var versionText = window.versionText;
        if (versionText.IsAlive())
        {
            versionText!.SceneObject.SetActive(true);
            versionText.Text = "游戏版本:" + PatchManager.Instance.packageVersion;
        }

        machine.ChangeStateNode<UpdateManifestNode>();
    }
}
