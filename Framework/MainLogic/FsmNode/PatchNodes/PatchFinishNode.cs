/*
 * Ends the boot flow by calling into the loaded game module through reflection. It relies on
 * LoadHotUpdateDllNode having stored the assembly in PatchManager before switching here. A missing
 * entry and an exception from it both go to Failed, which logs the error, shows the tip and sends
 * the same event as a failed code load.
 */
using System.Collections;
using System.Reflection;
using KivFrameWork.Manager;
using KivFrameWork.Singleton;
using KivFrameWork.StateMachine;

/// <summary>Shows that the game is being entered and, one frame later, invokes the module's entry HotUpdateStart.Start.</summary>
public sealed class PatchFinishNode : IStateNode
{
    public const string EntryTypeName = "HotUpdateStart";
    public const string EntryMethodName = "Start";

    internal const string FailedTips = "启动游戏失败，请重试";

    private KivStateMachine machine = null!;

    public void OnCreate(KivStateMachine machine) => this.machine = machine;

    public void OnEnter() => KivSingleton.StartCoroutine(StartHotUpdate());

    public void OnUpdate()
    {
    }

    public void OnExit()
    {
    }

    private static IEnumerator StartHotUpdate()
    {
        var window = PatchManager.Instance.loadingWindow!;
        window.SetTips("正在进入游戏....");
        window.HideSlider();
        window.HidePercent();
        // Gives up one frame so the new tip can be drawn before the entry runs, which blocks until
        // it returns.
        yield return null;

        var module = PatchManager.Instance.hotUpdateAssembly!;
        // Only a public static Start without parameters matches; a missing type or method gives
        // null instead of throwing.
        var entry = module.GetType(EntryTypeName)?.GetMethod(EntryMethodName, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (entry is null)
        {
            Failed(string.Format("{0}中没有入口{1}.{2}", module.GetName().Name, EntryTypeName, EntryMethodName));
            yield break;
        }

        try
        {
            entry.Invoke(null, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps whatever Start throws, so the inner exception is logged as the real
            // cause.
            Failed(string.Format("{0}.{1}执行失败: {2}", EntryTypeName, EntryMethodName, e.InnerException));
        }
        catch (Exception e)
        {
            Failed(string.Format("{0}.{1}执行失败: {2}", EntryTypeName, EntryMethodName, e));
        }
    }

    private static void Failed(string error)
    {
        DEBUG.Error(error);
        PatchManager.Instance.loadingWindow!.SetTips(FailedTips);
        PatchEvent.HotUpdateLoadFailed.SendEventMessage(error);
    }
}
