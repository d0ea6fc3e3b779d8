/*
 * Entering the node announces the step and starts a coroutine that updates the manifest and then
 * switches to DownLoadWebFilesNode. It needs the package made by InitializeNode and the version
 * stored by UpdateVersionNode, so it must run after both. A failure leaves the node current.
 */
using System.Collections;
using Kiv.Content;
using Kiv.Engine;
using KivFrameWork.Manager;
using KivFrameWork.Singleton;
using KivFrameWork.StateMachine;

/// <summary>Updates the package manifest to the fetched version, saving that version, and moves on to the download.</summary>
public sealed class UpdateManifestNode : IStateNode
{
    internal const string FailedTips = "更新资源清单失败，请重试";

    private KivStateMachine machine = null!;

    public void OnCreate(KivStateMachine machine) => this.machine = machine;

    public void OnEnter()
    {
        PatchEvent.PatchStateChange.SendEventMessage("更新资源清单");
        KivSingleton.StartCoroutine(UpdateManifest());
    }

    public void OnUpdate()
    {
    }

    public void OnExit()
    {
    }

    private IEnumerator UpdateManifest()
    {
        var window = PatchManager.Instance.loadingWindow!;
        window.SetTips("正在更新资源清单.....");
        yield return new WaitSeconds(0.05f);

        var package = ContentPackages.TryGetPackage(InitializeNode.PackageName)!;
        // The manifest must be in place before the next node runs, because the downloader works
        // out from it which files are lacking.
        var operation = package.UpdateManifest(PatchManager.Instance.packageVersion!, true, 60);
        yield return operation;

        if (operation.Status != OperationStatus.Succeed)
        {
            DEBUG.Error("更新资源清单失败，Error:" + operation.Error);
            window.SetTips(FailedTips);
            // Sent after the tip is shown; the coroutine then ends without a state change, leaving
            // a retry to listeners.
            PatchEvent.PatchManifestUpdateFailed.SendEventMessage();
            yield break;
        }

        DEBUG.Log("资源清单更新成功");
        machine.ChangeStateNode<DownLoadWebFilesNode>();
    }
}
