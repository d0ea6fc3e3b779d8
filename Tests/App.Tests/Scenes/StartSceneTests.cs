/*
 * Builds the start scene in process, without a window or a content server, and inspects the
 * resulting objects. The first test runs it through a headless host for a few frames, so it can
 * check the drawn text as well as the component wiring. The second calls StartScene.Build directly
 * against a temporary built-in folder and varies the image files found there. Both capture the
 * log, because a quiet log is part of the expected result.
 */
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
        // This is a loopback address on port 1, where no server is expected, so the scene is
        // checked without content arriving.
        world.RegisterScene(StartScene.Name, w => StartScene.Build(w, Kiv.Content.PackagePlayMode.Host, "http://127.0.0.1:1"));
        world.Splash.StopNow();
        var host = new HeadlessHost(new HostSession(world, StartScene.Name), new HostOptions { Width = 1280, Height = 720 });

        // Text reaches the surface when frames are drawn, so the host has to step before
        // Surface.Texts is read; three steps cover 0.05 seconds.
        host.Step(3, 1f / 60f);

        Assert.Equal(Kiv.Content.PackagePlayMode.Host, world.Find("GameManager")!.GetComponent<GameStart>()!.PlayMode);
        var window = world.Find("LoadingWindow")!.GetComponent<LoadingWindow>()!;
        Assert.NotNull(window.tipsText);
        Assert.NotNull(window.percentText);
        Assert.NotNull(window.versionText);
        Assert.NotNull(window.loadingSlider);
        var tips = Assert.Single(host.Surface.Texts, t => t.Text == "正在初始化游戏......");
        Assert.Same(world.Resources.Load<Font>(Font.DefaultResourceName), tips.Font);
        // Y grows downwards on the surface, so the lower half of the 720-high screen is above 360.
        Assert.True(tips.Position.Y > 720 / 2, "the tips sit in the lower half, above the slider");
        Assert.Empty(log.Messages(EngineLogLevel.Error));
    }

    /// <summary>
    /// Prepare fills the UI folder before the scene is built. Shown says whether sprites are
    /// expected, and a null Reported means neither warnings nor errors may be logged.
    /// </summary>
    public sealed record ArtCase(string Name, Action<string> Prepare, bool Shown, EngineLogLevel? Reported)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// An absent image is a warning, while one that is present but unreadable is an error; neither
    /// stops the scene from being built.
    /// </summary>
    public static TheoryData<ArtCase> ArtCases => new()
    {
        new ArtCase("shipped", folder => CopyArt(folder), Shown: true, Reported: null),
        new ArtCase("missing", _ => { }, Shown: false, Reported: EngineLogLevel.Warning),
        new ArtCase("not a PNG", folder => File.WriteAllBytes(Path.Combine(folder, "LoadingBackground.png"), [1, 2, 3, 4]), Shown: false, Reported: EngineLogLevel.Error),
    };

    [Theory]
    [MemberData(nameof(ArtCases))]
    public void The_loading_images_come_from_beside_the_app_and_one_that_cannot_be_read_leaves_a_plain_colour(ArtCase art)
    {
        var builtin = Directory.CreateTempSubdirectory("kiv-art-").FullName;
        try
        {
            var ui = Directory.CreateDirectory(Path.Combine(builtin, "UI")).FullName;
            art.Prepare(ui);
            var log = new CaptureLogSink();
            var world = new World(new EngineLogState(log));
            world.Settings.BuiltinDataPath = builtin;
            world.MakeCurrent();

            StartScene.Build(world, Kiv.Content.PackagePlayMode.Host, "http://127.0.0.1:1");

            var image = world.Find("Background")!.GetComponent<UIImage>()!;
            Assert.Equal(art.Shown, image.Sprite is not null);
            if (art.Shown) Assert.Equal((1280, 720), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
            // Some message at this level must name the background file; others are allowed, as the
            // slider image is absent in those cases too.
            if (art.Reported is { } level) Assert.Contains(log.Messages(level), m => m.Contains("LoadingBackground.png", StringComparison.Ordinal));
            else Assert.Empty(log.Messages(EngineLogLevel.Warning).Concat(log.Messages(EngineLogLevel.Error)));
            // The slider follows the same flag because both failing cases leave its image out of
            // the folder.
            Assert.Equal(art.Shown, world.Find("LoadingSlider")!.GetComponent<UIImage>()!.Sprite is not null);
        }
        finally
        {
            Directory.Delete(builtin, recursive: true);
        }
    }

    private static void CopyArt(string folder)
    {
        // The shipped case uses the images the build placed beside the tests, so it fails if that
        // output lacks them.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Builtin", "UI"), "*.png")) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
    }
}
