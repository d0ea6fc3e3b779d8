/*
 * Boots the app as a child process against a faulty content server and judges the loading screen
 * by its pixels and log lines. One test freezes every bundle at half its length and checks the
 * half-filled screen; the other fails the version request, clears the fault and clicks retry. Both
 * set the shared fault rule before starting the app, since the server consults it for each
 * request. A test waits for a log line first and takes its picture afterwards, so the picture
 * belongs to a known stage of the boot.
 */
using Kiv.Content.Server;

namespace Kiv.App.Tests;

/// <summary>
/// The loading screen in a real window, fed by a content server of the test's own (through --cdn) that misbehaves on cue;
/// pictures are taken while the app runs (--screenshot-on-signal), and the retry button is pressed with the mouse.
/// </summary>
public sealed class LoadingScreenTests : IAsyncLifetime
{
    // At the layout's own size screen pixels are layout pixels.
    private const int Width = 1280;
    private const int Height = 720;

    private static readonly TimeSpan Generous = Eventually.Deadline;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each boot gets its own empty data
    /// folder, picture path and window title.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("kiv-loading-data-").FullName;
    private readonly string shot = Path.Combine(Path.GetTempPath(), $"kiv-loading-{Guid.NewGuid():N}.png");
    private readonly string title = "kiv-loading-" + Guid.NewGuid().ToString("N")[..8];
    private readonly Picture background = Picture.Read(Path.Combine(AppContext.BaseDirectory, "Builtin", "UI", "LoadingBackground.png"));
    private FaultyServer server = null!;
    /// <summary>
    /// Written by the test while the server may be reading it for a request, hence volatile; null
    /// lets requests through without a fault.
    /// </summary>
    private volatile Func<ContentRequest, ContentFault?>? fault;

    private static string ServerRoot => Path.Combine(AppContext.BaseDirectory, "ContentServer");

    private static int SliderY => (int)(StartScene.SliderBar.Top + (StartScene.SliderBar.Height / 2f));

    /// <summary>
    /// The lambda reads the field anew at each request. Passing the delegate itself would hand over
    /// the null it holds here, and later changes would never reach the server.
    /// </summary>
    public async Task InitializeAsync() => server = await FaultyServer.StartAsync(ServerRoot, faults: r => fault?.Invoke(r));

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        File.Delete(shot);
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void Mid_download_the_screen_shows_its_background_the_tips_the_slider_part_filled_the_percentage_and_the_version()
    {
        // Every bundle stops half way, so the download holds at about 50% for as long as the test looks.
        fault = r => r.Path.EndsWith(".bundle", StringComparison.Ordinal)
            ? new ContentFault { PauseAfterBytes = new FileInfo(Path.Combine(ServerRoot, r.Path.TrimStart('/'))).Length / 2, Pause = TimeSpan.FromMinutes(2) }
            : null;
        // Declared before the app, so it is disposed after it: the window's display outlives the
        // process.
        using var display = VirtualDisplay.Acquire();
        using var app = Start(display);
        Assert.True(app.WaitForOutput("资源清单更新成功", Generous), "the boot did not reach the download:\n" + app.Output);
        Assert.True(WaitForHalfBundles(), "the download did not get half way: " + PartFiles() + "\n" + app.Output);
        // The progress reaches the screen in the frames after the bytes, while the server holds the rest back.
        var bar = StartScene.SliderBar;
        // With the download held at half, the bar must be filled at 25% of its width and still
        // dark at 75%; the two samples bracket the expected position without depending on the
        // exact edge.
        var quarter = ((int)(bar.Left + (bar.Width * 0.25f)), SliderY);
        Picture? picture = null;
        Eventually.Until(
            () => picture is not null && Filled(picture.Pixel(quarter.Item1, quarter.Item2)),
            () => $"a quarter along the slider never filled: {picture?.Pixel(quarter.Item1, quarter.Item2)}\n{app.Output}",
            () => picture = app.Picture(shot, Generous));

        Assert.Equal((Width, Height), (picture!.Width, picture.Height));
        foreach (var (x, y) in new[] { (200, 300), (640, 200), (1000, 450), (640, 500) })
        {
            Assert.True(picture.Matches(background, x, y, 8), $"at ({x}, {y}) the screen is {picture.Pixel(x, y)}, the background image {background.Pixel(x, y)}: not the image, or the retry button shows");
        }

        var (r2, g2, b2) = picture.Pixel((int)(bar.Left + (bar.Width * 0.75f)), SliderY);
        Assert.True((r2 + g2 + b2) / 3 < 80, $"three quarters along the slider is filled already: {(r2, g2, b2)}");
        Assert.True(picture.BrightIn((int)bar.Left, (int)bar.Top - 52, (int)bar.Width, 44) > 300, "no tips above the slider");
        Assert.True(picture.BrightIn((int)bar.Right + 16, (int)bar.Top - 8, 104, 40) > 60, "no percentage beside the slider");
        // The box runs from x 836 to 1256 and y 18 to 48; its brightness level is 140 instead of
        // the default 180, so dimmer text counts too.
        Assert.True(picture.BrightIn(Width - 444, 18, 420, 30, level: 140) > 100, "no version in the top-right corner");
        // The success line must still be missing, which shows that the pictures were taken during
        // the download and not after it.
        Assert.DoesNotContain("下载资源成功", app.Output);

        Stop(app);
    }

    [Fact]
    public void A_failed_version_request_offers_retry_and_pressing_it_after_the_fix_enters_the_game()
    {
        // Requests for other paths get null and are served normally, so the boot fails at the
        // version step alone.
        fault = r => r.Path.EndsWith(".version", StringComparison.Ordinal) ? ContentFault.Status(500) : null;
        using var display = VirtualDisplay.Acquire();
        using var app = Start(display);
        Assert.True(app.WaitForOutput("更新资源版本失败", Generous), "the version request did not fail:\n" + app.Output);

        var failed = app.Picture(shot, Generous);
        var button = StartScene.RetryButtonCentre;
        // Sampled 80 pixels left of the centre, outside the label box checked next, which reaches
        // only 40 pixels to either side; the text cannot disturb the colour test.
        var (r, g, b) = failed.Pixel((int)button.X - 80, (int)button.Y);
        Assert.True(b > 150 && b > r + 60, $"no retry button at {button}: {(r, g, b)}");
        Assert.True(failed.BrightIn((int)button.X - 40, (int)button.Y - 20, 80, 40) > 50, "the retry button has no label");

        // Cleared before the click, because the retry asks for the version again and would
        // otherwise meet the same 500.
        fault = null;
        var pointer = new XDoTool(display.Name);
        pointer.Click(pointer.FindWindow(title), (int)button.X, (int)button.Y);

        Assert.True(app.WaitForOutput("HotUpdateStart.Start", Generous), "the press did not carry the boot to the entry:\n" + app.Output);
        Assert.Contains("下载资源成功", app.Output);
        var game = app.Picture(shot, Generous);
        // One point that differs from the background is enough to pass; only a match at all three
        // means the loading screen is still up.
        Assert.False(
            new[] { (200, 300), (640, 200), (1000, 450) }.All(p => game.Matches(background, p.Item1, p.Item2, 8)),
            "the loading screen still shows after the entry");

        Stop(app);
    }

    private ChildProcess Start(VirtualDisplay display) => AppProcess.Start(
        ["--cdn", server.BaseAddress, "--size", $"{Width}x{Height}", "--title", title, "--screenshot-on-signal", shot],
        new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null", ["KIV_DATA"] = data });

    private static void Stop(ChildProcess app)
    {
        // Called at the end of a test that passed so far, to check that the app ends with code 0
        // on SIGTERM; after a failed assertion only the using declaration cleans up.
        app.Signal(ChildProcess.SigTerm);
        var run = app.WaitForExit(Generous);
        Assert.True(run.ExitCode == 0, $"the app exited with {run.ExitCode}:\n{run.Output}");
    }

    /// <summary>
    /// Needs strong blue and limited red, so white (255, 255, 255) does not count as filled
    /// although its blue is high.
    /// </summary>
    private static bool Filled((int R, int G, int B) pixel) => pixel.B > 180 && pixel.R < 160;

    private string PartFiles()
    {
        var parts = Path.Combine(data, "Content", "DefaultPackage", "Bundles");
        return Directory.Exists(parts) ? string.Join(", ", Directory.GetFiles(parts).Select(p => $"{Path.GetFileName(p)} {new FileInfo(p).Length}")) : "no bundle folder";
    }

    /// <summary>Every bundle's part file holds bytes: the server has sent the half it lets through.</summary>
    private bool WaitForHalfBundles()
    {
        // The served folder keeps the bundles of earlier builds too: only those the current manifest names are fetched.
        var served = Path.Combine(ServerRoot, "CDN", "PC", "DefaultPackage", "v1.0");
        var version = File.ReadAllText(Path.Combine(served, "DefaultPackage.version")).Trim();
        var manifest = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(served, $"DefaultPackage_{version}.manifest")));
        // The quotes around the name keep a bundle from matching as the tail of a longer file
        // name. With five bundles in the folder and three named in the manifest, three non-empty
        // part files are awaited.
        var bundles = Directory.GetFiles(served, "*.bundle").Count(b => manifest.Contains('"' + Path.GetFileName(b) + '"', StringComparison.Ordinal));
        var parts = Path.Combine(data, "Content", "DefaultPackage", "Bundles");
        return Eventually.Holds(() => Directory.Exists(parts) && Directory.GetFiles(parts, "*.part").Count(p => new FileInfo(p).Length > 0) == bundles);
    }
}
