/*
 * Runs the app as a child process, has it save a screenshot, and checks from its log and the
 * picture that the demo scene came up. The test gives the app a display, a null sound driver and a
 * temp data folder. Exit code, log lines and the file's existence are asserted before any pixel is
 * decoded, so an early failure shows the app's own output.
 */
using Kiv.Engine;

namespace Kiv.App.Tests;

public sealed class WindowTests
{
    private const int Width = 800;
    private const int Height = 450;

    [Fact]
    public void The_app_boots_from_its_embedded_server_to_the_demo_module_scene()
    {
        var png = Path.Combine(Path.GetTempPath(), $"kiv-window-{Guid.NewGuid():N}.png");
        var data = Directory.CreateTempSubdirectory("kiv-window-data-").FullName;
        try
        {
            using var display = VirtualDisplay.Acquire();
            var run = AppProcess.Run(
                ["--screenshot", png, "--frames", "3000", "--max-fps", "0", "--size", $"{Width}x{Height}"],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null", ["KIV_DATA"] = data },
                TimeSpan.FromMinutes(2));
            Assert.True(run.ExitCode == 0, $"the app exited with {run.ExitCode}:\n{run.Output}");
            Assert.Contains("下载资源成功", run.Output);
            Assert.Contains("HotUpdateStart.Start: demo", run.Output);
            Assert.True(File.Exists(png), $"no screenshot was written:\n{run.Output}");

            // The demo scene's title: bright strokes in the top band's middle third, centred (the showcase's controls lie elsewhere).
            var image = Texture.FromPng(File.ReadAllBytes(png));
            var bright = new List<(int X, int Y)>();
            // Integer division makes this x 266 to 532 and y 0 to 55.
            for (var y = 0; y < Height / 8; y++)
            {
                for (var x = Width / 3; x < 2 * Width / 3; x++)
                {
                    var (r, g, b) = Pixel(image, x, y);
                    if ((r + g + b) / 3 > 180) bright.Add((x, y));
                }
            }

            Assert.True(bright.Count > 200, $"expected the title's strokes, saw {bright.Count} bright pixels");
            // The midpoint of the leftmost and rightmost bright pixels must lie within 380 to 420.
            // The count check above comes first because Min and Max throw on an empty list.
            Assert.InRange((bright.Min(p => p.X) + bright.Max(p => p.X)) / 2, (Width / 2) - 20, (Width / 2) + 20);
        }
        finally
        {
            // File.Delete accepts a missing file, so a run without a screenshot keeps its own
            // failure.
            File.Delete(png);
            Directory.Delete(data, recursive: true);
        }
    }

    private static (int R, int G, int B) Pixel(Texture image, int x, int y)
    {
        // Four bytes a pixel, row after row: (10, 2) at width 800 starts at byte 6440.
        var i = ((y * image.Width) + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }
}
