using System.Drawing;
using System.Text.RegularExpressions;
using Kiv.Engine;

namespace Kiv.App.Tests;

/// <summary>
/// The app booted to the demo module's showcase in a 1280×720 window under a display of its own, driven with xdotool
/// (pointer and keys into the window; there is no window manager, so the window is focused by hand) and photographed
/// on demand through the host's SIGUSR1 screenshot. Every step waits for what the window shows or logs, never a set time.
/// </summary>
public sealed class ShowcaseWindow : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>A channel difference above this counts as a changed pixel (the same frame drawn twice is identical).</summary>
    private const int Noise = 16;

    private readonly VirtualDisplay display;
    private readonly ChildProcess app;
    private readonly XDoTool xdo;
    private readonly string data = Directory.CreateTempSubdirectory("kiv-showcase-data-").FullName;
    private readonly string shot = Path.Combine(Path.GetTempPath(), $"kiv-showcase-{Guid.NewGuid():N}.png");
    private readonly string window;

    public ShowcaseWindow()
    {
        // Large enough for the largest window the tests click in: the pointer cannot leave the screen.
        display = VirtualDisplay.AcquireAtLeast(3840, 2160);
        xdo = new XDoTool(display.Name);
        app = AppProcess.Start(
            ["--screenshot-on-signal", shot, "--max-fps", "0", "--size", $"{Width}x{Height}"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null", ["KIV_DATA"] = data });
        if (!app.WaitForOutput("HotUpdateStart.Start", TimeSpan.FromMinutes(2))) throw new InvalidOperationException($"the showcase did not start:\n{app.Output}");
        window = FirstWindow(xdo.Run("search", "--pid", app.ProcessId.ToString())) ?? FirstWindow(xdo.Run("search", "--name", "^Kiv$"))
            ?? throw new InvalidOperationException($"no window found:\n{app.Output}");
        // At the screen's top-left, so that even the largest window the tests set lies wholly on screen.
        xdo.Run("windowmove", window, "0", "0");
        xdo.Run("windowfocus", window);
        if (!app.WaitForOutput($"屏幕分辨率: {Width}x{Height}", Eventually.Deadline)) throw new InvalidOperationException($"the showcase's camera never adapted:\n{app.Output}");
    }

    public string Output => app.Output;

    /// <summary>The window's size as last set.</summary>
    public Size Size { get; private set; } = new(Width, Height);

    /// <summary>How many times the output holds <paramref name="text"/>: a step that logs is seen by the count growing.</summary>
    public int Count(string text) => Regex.Count(app.Output, Regex.Escape(text));

    /// <summary>
    /// Presses at a window point and holds until the region shows it: the pointer rests there first until the region
    /// is still (hover effects done), then the button goes down until the region changed and settled again, or kept
    /// changing for a few pictures (a control that pulses while held). Returns the still picture before, the last one
    /// while pressed, and the bounds of every change the press made; the button stays down.
    /// </summary>
    public (Texture Before, Texture Pressed, Rectangle Seen) Press(Point at, Rectangle region)
    {
        xdo.MoveTo(window, at.X, at.Y);
        var before = Still(region);
        xdo.Run("mousedown", "1");
        Texture? last = null;
        var seen = Rectangle.Empty;
        var changedPictures = 0;
        try
        {
            Eventually.Until(
                () =>
                {
                    var next = Screenshot();
                    var change = ChangedBounds(before, next, region);
                    var settled = !change.IsEmpty && last is not null && Changed(last, next, region) == 0;
                    if (!change.IsEmpty)
                    {
                        seen = seen.IsEmpty ? change : Rectangle.Union(seen, change);
                        changedPictures++;
                    }

                    last = next;
                    return settled || changedPictures >= 4;
                },
                () => $"no press showed at {at} in {region}");
        }
        catch
        {
            // A button left down would swallow every later press.
            xdo.Release();
            throw;
        }

        return (before, last!, seen);
    }

    /// <summary>Lets go where the pointer is: a click on what was pressed.</summary>
    public void Release() => xdo.Release();

    /// <summary>Slides off to an empty corner before letting go, so the press ends without a click.</summary>
    public void ReleaseAway()
    {
        xdo.MoveTo(window, 2, Size.Height - 3);
        xdo.Release();
    }

    public void Click(Point at, Rectangle region)
    {
        Press(at, region);
        Release();
    }

    /// <summary>
    /// Clicks a control that shows nothing while pressed until a picture shows <paramref name="done"/>: a brief press can
    /// fall between two polls of the mouse on a busy machine, so it is pressed again until the click is seen.
    /// </summary>
    public Texture ClickUntil(Point at, Func<Texture, bool> done, string what)
    {
        Texture? found = null;
        Eventually.Until(
            () =>
            {
                xdo.Click(window, at.X, at.Y);
                return done(found = Screenshot());
            },
            () => $"clicks at {at} never showed {what}");
        return found!;
    }

    /// <summary>A key tap (the window sees every tap as an event); the caller waits for what it does.</summary>
    public void Key(string key) => xdo.Run("key", "--window", window, key);

    /// <summary>Resizes the window and waits until it draws at the new size and the camera adapted to it.</summary>
    public void Resize(int width, int height)
    {
        var report = $"屏幕分辨率: {width}x{height}";
        var reports = Count(report);
        xdo.Run("windowsize", window, width.ToString(), height.ToString());
        Size = new Size(width, height);
        Eventually.Until(() => Count(report) > reports, () => $"the camera did not adapt to {width}x{height}:\n{Output}");
        Eventually.Until(() => Screenshot() is { } p && p.Width == width && p.Height == height, () => $"the window did not draw at {width}x{height}");
    }

    /// <summary>The next frame as the window drew it.</summary>
    public Texture Screenshot()
    {
        app.Screenshot(shot, Eventually.Deadline);
        return Texture.FromPng(File.ReadAllBytes(shot));
    }

    /// <summary>The first of two pictures in a row that agree in <paramref name="region"/>.</summary>
    public Texture Still(Rectangle region)
    {
        var last = Screenshot();
        Eventually.Until(
            () =>
            {
                var next = Screenshot();
                var still = Changed(last, next, region) == 0;
                last = next;
                return still;
            },
            () => $"{region} never kept still");
        return last;
    }

    /// <summary>Waits for a picture that <paramref name="holds"/>, and returns it.</summary>
    public Texture Shows(Func<Texture, bool> holds, string what)
    {
        Texture? found = null;
        Eventually.Until(() => holds(found = Screenshot()), () => $"the window never showed {what}");
        return found!;
    }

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
    public static int Changed(Texture a, Texture b, Rectangle region) => Changes(a, b, region).Count;

    /// <summary>The smallest rectangle holding every pixel of the region that differs between the pictures; empty when none does.</summary>
    public static Rectangle ChangedBounds(Texture a, Texture b, Rectangle region)
    {
        var changes = Changes(a, b, region);
        if (changes.Count == 0) return Rectangle.Empty;
        var (left, top) = (changes.Min(p => p.X), changes.Min(p => p.Y));
        return Rectangle.FromLTRB(left, top, changes.Max(p => p.X) + 1, changes.Max(p => p.Y) + 1);
    }

    /// <summary>The pixels of a colour within <paramref name="tolerance"/> per channel.</summary>
    public static List<Point> PixelsOf(Texture picture, (int R, int G, int B) colour, int tolerance)
    {
        var found = new List<Point>();
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var (r, g, b) = Pixel(picture, x, y);
                if (Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance) found.Add(new Point(x, y));
            }
        }

        return found;
    }

    private static List<Point> Changes(Texture a, Texture b, Rectangle region)
    {
        var found = new List<Point>();
        region.Intersect(new Rectangle(0, 0, Math.Min(a.Width, b.Width), Math.Min(a.Height, b.Height)));
        for (var y = region.Top; y < region.Bottom; y++)
        {
            for (var x = region.Left; x < region.Right; x++)
            {
                var (r, g, bl) = Pixel(a, x, y);
                var (r2, g2, b2) = Pixel(b, x, y);
                if (Math.Abs(r - r2) > Noise || Math.Abs(g - g2) > Noise || Math.Abs(bl - b2) > Noise) found.Add(new Point(x, y));
            }
        }

        return found;
    }

    private static string? FirstWindow(string found) => found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
}
