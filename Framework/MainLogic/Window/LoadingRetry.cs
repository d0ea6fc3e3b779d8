using Kiv.Engine;
using Kiv.Engine.UI;
using KivFrameWork.Event;

/// <summary>
/// The loading screen's way back from a failed boot step: on a failure message it shows the scene object "RetryButton",
/// and pressing it sends the user request that re-enters the step. The tips line already carries the node's failure tip.
/// </summary>
public sealed class LoadingRetry : Component
{
    // A failed module is fetched anew from the version on: a fixed one comes as a newer package version.
    private static readonly (Type Failure, Action Retry)[] Retries =
    [
        (typeof(PatchEvent.InitializeFailed), UserEventDefine.UserTryInitializeAgain.SendEventMessage),
        (typeof(PatchEvent.PackageVerisonUpdateFailed), UserEventDefine.UserTryUpdatePackageVersionAgain.SendEventMessage),
        (typeof(PatchEvent.PatchManifestUpdateFailed), UserEventDefine.UserTryUpdatePatchManifestAgain.SendEventMessage),
        (typeof(PatchEvent.WebFileDownloadFailed), UserEventDefine.UserTryDownloadWebFilesAgain.SendEventMessage),
        (typeof(PatchEvent.HotUpdateLoadFailed), UserEventDefine.UserTryUpdatePackageVersionAgain.SendEventMessage),
    ];

    public SceneObject? retryButton;

    private Action? pending;

    /// <summary>The request the button sends now; none while no step has failed.</summary>
    public Action? PendingRetry => pending;

    /// <summary>Sends the pending request once; the button hides until the next failure.</summary>
    public void Retry()
    {
        var retry = pending;
        pending = null;
        if (retryButton.IsAlive()) retryButton!.SetActive(false);
        retry?.Invoke();
    }

    protected override void OnCreated()
    {
        retryButton = SceneObject.Find("RetryButton");
        if (retryButton is null) DEBUG.Error("加载界面找不到RetryButton");
        else
        {
            retryButton.GetComponent<UIButton>()?.Click.AddListener(Retry);
            retryButton.SetActive(false);
        }
        foreach (var (failure, _) in Retries) KivEvent.AddListener(failure, OnFailed);
    }

    protected override void OnDestroyed()
    {
        foreach (var (failure, _) in Retries) KivEvent.RemoveListener(failure, OnFailed);
    }

    private void OnFailed(IEventMessage message)
    {
        foreach (var (failure, retry) in Retries)
        {
            if (failure == message.GetType()) pending = retry;
        }

        if (retryButton.IsAlive()) retryButton!.SetActive(true);
    }
}
