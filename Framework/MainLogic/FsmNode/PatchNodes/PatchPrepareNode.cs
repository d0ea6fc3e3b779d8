/*
 * First step of the boot flow: it looks up the loading window in the scene and shares it through
 * PatchManager, where the later nodes read it without a null check. The window must therefore
 * exist before the flow may go on.
 */
using System.Collections;
using Kiv.Engine;
using KivFrameWork.Manager;
using KivFrameWork.Singleton;
using KivFrameWork.StateMachine;

/// <summary>Finds the loading window, puts it in its starting state, waits a second and moves on to the package initialization.</summary>
public sealed class PatchPrepareNode : IStateNode
{
    private KivStateMachine machine = null!;

    public void OnCreate(KivStateMachine machine) => this.machine = machine;

    public void OnEnter()
    {
        DEBUG.Log("进入资源更新准备界面");
        var window = SceneObject.Find("LoadingWindow")?.GetComponent<LoadingWindow>();
        PatchManager.Instance.loadingWindow = window;
        // Without a window the coroutine is not started, so the flow stays in this node.
        if (EngineObject.IsMissing(window))
        {
            DEBUG.Error("LoadingWindwo is not exist");
            return;
        }

        KivSingleton.StartCoroutine(OnPrepared());
    }

    public void OnUpdate()
    {
    }

    public void OnExit()
    {
    }

    private IEnumerator OnPrepared()
    {
        var window = PatchManager.Instance.loadingWindow!;
        window.HideSlider();
        window.HidePercent();
        window.SetTips("正在初始化游戏......");
        // Keeps the first tip on screen for a second before InitializeNode replaces it.
        yield return new WaitSeconds(1f);
        machine.ChangeStateNode<InitializeNode>();
    }
}
