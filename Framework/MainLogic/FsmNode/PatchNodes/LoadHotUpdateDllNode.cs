using System.Collections;
using System.Reflection;
using Kiv.Content;
using Kiv.Engine;
using Kiv.Modules;
using KivFrameWork.Manager;
using KivFrameWork.Singleton;
using KivFrameWork.StateMachine;

/// <summary>
/// Reads the game module and the metadata of eight ahead-of-time assemblies from the package, registers the metadata,
/// loads the module from its bytes and moves on to its start. Code comes only from the package's verified bundles.
/// </summary>
public sealed class LoadHotUpdateDllNode : IStateNode
{
    public const string HotUpdateDllName = "HotUpdate.dll";

    internal const string FailedTips = "加载游戏代码失败，请重试";

    private const string CodesFolder = "Assets/AssetPackage/MainWorld/Codes/";

    private KivStateMachine machine = null!;

    private static readonly List<string> AOTMetaAssemblyNames =
    [
        "mscorlib.dll",
        "System.dll",
        "System.Core.dll",
        "Kiv.Engine.UI.dll",
        "Kiv.Engine.Text.dll",
        "Kiv.Content.dll",
        "Kiv.Tasks.dll",
        "Framework.dll",
    ];

    private static readonly Dictionary<string, byte[]> assetDatas = new();

    // Whether the latest pass of LoadDlls stored all nine; a failed pass leaves it false and completes nothing.
    private bool readAll;

    internal static IReadOnlyList<string> MetadataNames => AOTMetaAssemblyNames;

    public void OnCreate(KivStateMachine machine) => this.machine = machine;

    public void OnEnter() => KivSingleton.StartCoroutine(StartLoadDlls(CompleteLoadDlls));

    public void OnUpdate()
    {
    }

    public void OnExit()
    {
    }

    public static byte[] GetAssetData(string dllName) => assetDatas[dllName];

    internal static void ResetForTests() => assetDatas.Clear();

    private IEnumerator StartLoadDlls(Action? onComplete)
    {
        yield return LoadDlls();
        if (readAll) onComplete?.Invoke();
    }

    private IEnumerator LoadDlls()
    {
        readAll = false;
        var package = ContentPackages.TryGetPackage(InitializeNode.PackageName);
        if (package is null || (package.PlayMode == PackagePlayMode.EditorSimulation && !AppSettings.IsEditor))
        {
            // Raw files are trusted only in a development run; a shipped app runs code from signed bundles alone.
            Failed("游戏代码只能来自校验过的资源包");
            yield break;
        }

        var names = new List<string>(AOTMetaAssemblyNames.Count + 1) { HotUpdateDllName };
        names.AddRange(AOTMetaAssemblyNames);
        foreach (var name in names)
        {
            var address = CodesFolder + name + ".bytes";
            var handle = ContentPackages.TryGetPackage(InitializeNode.PackageName)!.LoadAssetAsync<TextData>(address, 0);
            yield return handle;
            if (handle.GetAssetObject<TextData>() is not { } text)
            {
                Failed(handle.Status == OperationStatus.Failed
                    ? string.Format("加载{0}失败: {1}", address, handle.Error)
                    : string.Format("{0}不是文本资源", address));
                yield break;
            }

            assetDatas[name] = text.Bytes;
        }

        readAll = true;
    }

    private void CompleteLoadDlls()
    {
        LoadAotDlls();
        Assembly module;
        try
        {
            module = CodeModules.Load(GetAssetData(HotUpdateDllName));
        }
        catch (Exception e)
        {
            Failed("加载" + HotUpdateDllName + "失败: " + e);
            return;
        }

        PatchManager.Instance.hotUpdateAssembly = module;
        machine.ChangeStateNode<PatchFinishNode>();
    }

    private static void LoadAotDlls()
    {
        DEBUG.Log("补充元数据dll");
        foreach (var name in AOTMetaAssemblyNames)
        {
            var code = CodeModules.RegisterMetadata(GetAssetData(name), MetadataMode.Superset);
            if (code != 0) DEBUG.Warning(string.Format("补充元数据{0}失败，错误码:{1}", name, code));
        }
    }

    private static void Failed(string error)
    {
        DEBUG.Error(error);
        PatchManager.Instance.loadingWindow!.SetTips(FailedTips);
        PatchEvent.HotUpdateLoadFailed.SendEventMessage(error);
    }
}
