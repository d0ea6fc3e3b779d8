using Kiv.Desktop;
using Kiv.Engine;
using Kiv.Engine.Text;

namespace Kiv.App.Tests;

public sealed class StartSceneTests
{
    [Fact]
    public void The_start_scene_draws_its_line_in_the_shipped_font_centred_on_the_screen()
    {
        var h = new WorldHarness();
        var world = h.World;
        world.RegisterScene(StartScene.Name, StartScene.Build);
        world.Splash.StopNow();
        var host = new HeadlessHost(new HostSession(world, StartScene.Name), new HostOptions { Width = 1000, Height = 500 });

        host.Step(5, 1f / 60f);

        var text = Assert.Single(host.Surface.Texts);
        Assert.Equal(StartScene.Message, text.Text);
        Assert.Same(world.Resources.Load<Font>(Font.DefaultResourceName), text.Font);
        var size = host.Surface.MeasureText(text.Font, text.Size, text.Text);
        Assert.Equal(500f, text.Position.X + (size.X / 2f), 3);
        Assert.Equal(250f, text.Position.Y + (size.Y / 2f), 3);
        Assert.Empty(h.Errors);
    }
}
