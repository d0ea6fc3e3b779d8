using System.Diagnostics;
using Kiv.Engine;

namespace Kiv.App.Tests;

/// <summary>
/// The app booted to the demo module's showcase in a 1280×720 window under a display of its own, driven with xdotool
/// (pointer and keys into the window; there is no window manager, so the window is focused by hand) and photographed
/// on demand through the host's SIGUSR1 screenshot.
/// </summary>
public sealed class ShowcaseWindow : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly VirtualDisplay display;
    private readonly ChildProcess app;
    private readonly string data = Directory.CreateTempSubdirectory("kiv-showcase-data-").FullName;
    private readonly string shot = Path.Combine(Path.GetTempPath(), $"kiv-showcase-{Guid.NewGuid():N}.png");
    private readonly string window;

    public ShowcaseWindow()
    {
        display = VirtualDisplay.Acquire();
        app = AppProcess.Start(
            ["--screenshot-on-signal", shot, "--max-fps", "0", "--size", $"{Width}x{Height}"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null", ["KIV_DATA"] = data });
        if (!app.WaitForOutput("HotUpdateStart.Start", TimeSpan.FromMinutes(2))) throw new InvalidOperationException($"the showcase did not start:\n{app.Output}");
        window = FirstWindow(Xdo("search", "--pid", Pid.ToString())) ?? FirstWindow(Xdo("search", "--name", "^Kiv$"))
            ?? throw new InvalidOperationException($"no window found:\n{app.Output}");
        Xdo("windowfocus", window);
        Thread.Sleep(500);
    }

    public string Output => app.Output;

    private int Pid => app.ProcessId;

    /// <summary>Presses at a window point, holds, and lets go (the host polls the mouse, so an instant click would be lost).</summary>
    public void Hold(int x, int y, double seconds)
    {
        Xdo("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(150);
        Xdo("mousedown", "1");
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Xdo("mouseup", "1");
        Thread.Sleep(200);
    }

    public void Click(int x, int y) => Hold(x, y, 0.1);

    public void Key(string key)
    {
        Xdo("key", "--window", window, key);
        Thread.Sleep(250);
    }

    public void Resize(int width, int height)
    {
        Xdo("windowsize", window, width.ToString(), height.ToString());
        Thread.Sleep(500);
    }

    /// <summary>The next frame as the window drew it.</summary>
    public Texture Screenshot()
    {
        app.Screenshot(shot, TimeSpan.FromSeconds(30));
        return Texture.FromPng(File.ReadAllBytes(shot));
    }

    public bool WaitForOutput(string text) => app.WaitForOutput(text, TimeSpan.FromSeconds(20));

    public void Dispose()
    {
        app.Signal(ChildProcess.SigTerm);
        app.WaitForExit(TimeSpan.FromSeconds(20));
        app.Dispose();
        display.Dispose();
        File.Delete(shot);
        Directory.Delete(data, recursive: true);
    }

    public static (int R, int G, int B) Pixel(Texture image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }

    /// <summary>How many pixels of a region differ between two pictures of the same size.</summary>
    public static int Changed(Texture a, Texture b, int x, int y, int w, int h)
    {
        var n = 0;
        for (var row = y; row < y + h; row++)
        {
            for (var col = x; col < x + w; col++)
            {
                if (Pixel(a, col, row) != Pixel(b, col, row)) n++;
            }
        }

        return n;
    }

    private static string? FirstWindow(string found) => found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();

    private string Xdo(params string[] args) => new XDoTool(display.Name).Run(args);
}
