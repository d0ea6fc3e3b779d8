/*
 * Checks when PatchManager answers the user's retry events and what its run does to the process
 * state machine. The constructor builds the event system, the singleton registry, the state
 * machine and the manager, and collects the tips of each state change in a list. The tests then
 * send events before the run, during it and after destruction, and read the outcome from the
 * machine's current node and that list.
 */
using Kiv.Content;
using Kiv.Engine;
using Kiv.Engine.UI;
using KivFrameWork.Event;
using KivFrameWork.Manager;
using KivFrameWork.Singleton;
using KivFrameWork.StateMachine;

namespace Kiv.Framework.Tests.MainLogic.Manager;

/// <summary>The patch run's listeners: in place from the first <see cref="PatchManager.Run"/> until the manager is destroyed.</summary>
public sealed class PatchManagerTests : FrameworkTest
{
    private readonly List<string> steps = new();

    /// <summary>
    /// The order matters: the registry is initialized before its driver is read and singletons are
    /// created, and the state machine is registered before any test calls Run.
    /// </summary>
    public PatchManagerTests()
    {
        var gameManager = new SceneObject(World, "GameManager");
        KivEvent.Init(gameManager);
        KivSingleton.Init(gameManager);
        KivSingleton.CreateSingleton<StateMachineManager>(0);
        Singleton<StateMachineManager>.Instance.AddStateMachine<ProcessStateMachien>(KivSingleton.driver.Transform);
        Manager = KivSingleton.CreateSingleton<PatchManager>(0);
        KivEvent.AddListener<PatchEvent.PatchStateChange>(m => steps.Add(((PatchEvent.PatchStateChange)m).tips!));
    }

    private PatchManager Manager { get; }

    private KivStateMachine Machine => Singleton<StateMachineManager>.Instance.GetStateMachine<ProcessStateMachien>()!;

    [Fact]
    public void Before_the_run_a_retry_request_reaches_nobody()
    {
        UserEventDefine.UserTryInitializeAgain.SendEventMessage();

        // An empty node name means that the machine has not entered any node yet.
        Assert.Equal(string.Empty, Machine.CurrentNode);
        Assert.Empty(steps);
    }

    [Fact]
    public void Without_a_loading_window_the_run_logs_it_once_and_stays_in_the_preparation()
    {
        Manager.Run(PackagePlayMode.Host);
        // Twenty ticks give the preparation time to repeat its error or move on; the checks below
        // expect neither.
        Tick(20);

        Assert.Single(Errors, "LoadingWindwo is not exist");
        Assert.Equal(typeof(PatchPrepareNode).FullName, Machine.CurrentNode);
        Assert.Null(Manager.loadingWindow);
    }

    [Fact]
    public void Once_running_an_initialization_retry_re_enters_the_initialization_inside_its_send()
    {
        AddLoadingWindow();
        Manager.Run(PackagePlayMode.Host);
        // Moving to another node first makes the return to InitializeNode visible, and clearing
        // the list drops whatever tips came before the event.
        Machine.ChangeStateNode<UpdateManifestNode>();
        steps.Clear();

        UserEventDefine.UserTryInitializeAgain.SendEventMessage();

        // No tick lies between the send and this check, so the node change has to happen inside
        // the send itself.
        Assert.Equal(typeof(InitializeNode).FullName, Machine.CurrentNode);
        Assert.Equal(["初始化资源包"], steps);
    }

    [Fact]
    public void The_download_begin_request_changes_nothing()
    {
        AddLoadingWindow();
        Manager.Run(PackagePlayMode.Host);

        UserEventDefine.UserDownLoadWebFilesBegin.SendEventMessage();

        Assert.Equal(typeof(PatchPrepareNode).FullName, Machine.CurrentNode);
        Assert.Empty(steps);
    }

    [Fact]
    public void After_its_destruction_the_manager_answers_no_retry_request()
    {
        AddLoadingWindow();
        Manager.Run(PackagePlayMode.Host);

        // The run has put the listeners in place, so the silence after this call shows that they
        // were removed.
        Manager.OnDestroy();
        UserEventDefine.UserTryInitializeAgain.SendEventMessage();
        UserEventDefine.UserTryUpdatePackageVersionAgain.SendEventMessage();

        Assert.Equal(typeof(PatchPrepareNode).FullName, Machine.CurrentNode);
        Assert.Empty(steps);
    }

    [Fact]
    public void Destroying_a_manager_that_never_ran_does_nothing()
    {
        Manager.OnDestroy();

        // Errors are checked before Run, because a run without a loading window logs one of its
        // own.
        Assert.Empty(Errors);
        Manager.Run(PackagePlayMode.Host);
        Assert.Equal(typeof(PatchPrepareNode).FullName, Machine.CurrentNode);
    }

    /// <summary>
    /// The labels and the slider are created first, so they are already in the world when
    /// LoadingWindow is added.
    /// </summary>
    private void AddLoadingWindow()
    {
        foreach (var name in new[] { "Tips", "Percent", "VersionText" }) new SceneObject(World, name).AddComponent<TextLabel>();
        new SceneObject(World, "LoadingSlider").AddComponent<UISlider>();
        new SceneObject(World, "LoadingWindow").AddComponent<LoadingWindow>();
    }
}
