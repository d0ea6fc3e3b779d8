using System.Diagnostics;
using System.Drawing;
using Kiv.Engine;
using Kiv.WindowProbe;
using EngineColor = Kiv.Engine.Color;

namespace Kiv.Desktop.Tests;

/// <summary>
/// The probe scene (a button, a toggle, a slider, sprites) in a real window on an X display; the mouse is worked with
/// xdotool and the window saves a picture at each SIGUSR1 (--screenshot-on-signal).
/// </summary>
public sealed class ProbeWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string folder = Directory.CreateTempSubdirectory("kiv-probe-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_button_pressed_with_the_mouse_shows_its_clicked_colour()
    {
        using var display = VirtualDisplay.Acquire();
        var shot = Path.Combine(folder, "shot.png");
        using var probe = ChildProcess.Start(
            "Kiv.WindowProbe.dll",
            ["--screenshot-on-signal", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null" });
        Assert.True(probe.WaitForOutput(ProbeScene.ReadyLine, Patience), "the probe did not come up:\n" + probe.Output);

        // A corner of the button, clear of its label.
        var (x, y) = ((int)ProbeScene.Button.X + 8, (int)ProbeScene.Button.Y + 8);
        var before = Shoot(probe, shot);
        AssertColour(ProbeScene.ButtonColor, before, x, y);
        // The mirrored bar spans x 238..328 left of its pivot (x 310): blue third first, then green, where unmirrored it would start at 292.
        AssertColour(new EngineColor(50 / 255f, 80 / 255f, 230 / 255f), before, 245, 330);
        AssertColour(new EngineColor(40 / 255f, 200 / 255f, 60 / 255f), before, 283, 330);

        var xdo = new XDoTool(display.Name);
        xdo.Click(xdo.FindWindow(ProbeScene.Title), (int)(ProbeScene.Button.X + (ProbeScene.Button.Width / 2f)), (int)(ProbeScene.Button.Y + 12f));
        Assert.True(probe.WaitForOutput(ProbeScene.ClickedLine, Patience), "the click did not reach the button:\n" + probe.Output);

        var after = Shoot(probe, shot);
        AssertColour(ProbeScene.ClickedColor, after, x, y);
        // The world under the UI is still drawn: the plain sprite's green middle third.
        AssertColour(new EngineColor(40 / 255f, 200 / 255f, 60 / 255f), after, 179, 330);
    }

    /// <summary>Asks for a picture and waits until it is written.</summary>
    private static Texture Shoot(ChildProcess probe, string shot)
    {
        probe.Screenshot(shot, Patience);
        return Texture.FromPng(File.ReadAllBytes(shot));
    }

    private static void AssertColour(EngineColor expected, Texture image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        var seen = (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
        var want = (Byte(expected.R), Byte(expected.G), Byte(expected.B));
        Assert.True(
            Math.Abs(seen.Item1 - want.Item1) <= 3 && Math.Abs(seen.Item2 - want.Item2) <= 3 && Math.Abs(seen.Item3 - want.Item3) <= 3,
            $"pixel ({x}, {y}) is {seen}, expected {want}");
    }

    private static int Byte(float channel) => (int)MathF.Round(channel * 255f);

}
