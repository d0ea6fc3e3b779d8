using Kiv.Hosting;
using Kiv.Engine;
using Kiv.Engine.Text;
using Kiv.Engine.UI;

namespace Kiv.App.Tests;

public sealed class StartSceneTests
{
    [Fact]
    public void The_start_scene_is_the_loading_screen_with_GameManager_in_host_mode()
    {
        var log = new CaptureLogSink();
        var world = new World(new EngineLogState(log));
        world.Settings.PersistentDataPath = Directory.CreateTempSubdirectory("kiv-scene-").FullName;
        world.RegisterScene(StartScene.Name, w => StartScene.Build(w, "http://127.0.0.1:1"));
        world.Splash.StopNow();
        var host = new HeadlessHost(new HostSession(world, StartScene.Name), new HostOptions { Width = 1280, Height = 720 });

        host.Step(3, 1f / 60f);

        Assert.Equal(Kiv.Content.PackagePlayMode.Host, world.Find("GameManager")!.GetComponent<GameStart>()!.PlayMode);
        var window = world.Find("LoadingWindow")!.GetComponent<LoadingWindow>()!;
        Assert.NotNull(window.tipsText);
        Assert.NotNull(window.percentText);
        Assert.NotNull(window.versionText);
        Assert.NotNull(window.loadingSlider);
        var tips = Assert.Single(host.Surface.Texts, t => t.Text == "正在初始化游戏......");
        Assert.Same(world.Resources.Load<Font>(Font.DefaultResourceName), tips.Font);
        Assert.True(tips.Position.Y > 720 / 2, "the tips sit in the lower half, above the slider");
        Assert.Empty(log.Messages(EngineLogLevel.Error));
    }
}
