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
        using var probe = ProbeProcess.Start(
            "Kiv.WindowProbe.dll",
            ["--screenshot-on-signal", shot],
            new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null" });
        Assert.True(probe.WaitForOutput(ProbeScene.ReadyLine, Patience), "the probe did not come up:\n" + probe.Output);

        // A corner of the button, clear of its label.
        var (x, y) = ((int)ProbeScene.Button.X + 8, (int)ProbeScene.Button.Y + 8);
        var before = Shoot(probe, shot);
        AssertColour(ProbeScene.ButtonColor, before, x, y);

        var window = Xdotool(display, "search", "--sync", "--name", ProbeScene.Title).Split('\n')[0];
        Xdotool(display, "mousemove", "--window", window, Whole(ProbeScene.Button.X + (ProbeScene.Button.Width / 2f)), Whole(ProbeScene.Button.Y + 12f));
        Xdotool(display, "mousedown", "1");
        Thread.Sleep(100);
        Xdotool(display, "mouseup", "1");
        Assert.True(probe.WaitForOutput(ProbeScene.ClickedLine, Patience), "the click did not reach the button:\n" + probe.Output);

        var after = Shoot(probe, shot);
        AssertColour(ProbeScene.ClickedColor, after, x, y);
        // The world under the UI is still drawn: the plain sprite's green middle third.
        AssertColour(new EngineColor(40 / 255f, 200 / 255f, 60 / 255f), after, 179, 330);
    }

    /// <summary>Asks for a picture and waits for the window to say it is written.</summary>
    private static Texture Shoot(ProbeProcess probe, string shot)
    {
        var saved = probe.CountOutput(HostGame.ScreenshotSavedLine);
        probe.AskForScreenshot();
        Assert.True(probe.WaitForMore(HostGame.ScreenshotSavedLine, saved, Patience), "no picture came for the signal:\n" + probe.Output);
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

    private static string Whole(float v) => ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Xdotool(VirtualDisplay display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start (Debian: apt-get install xdotool)");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(Patience), $"xdotool {string.Join(' ', args)} did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {stderr.Result}");
        return stdout.Result.Trim();
    }
}
