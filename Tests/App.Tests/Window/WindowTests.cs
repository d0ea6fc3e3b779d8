using Kiv.Engine;

namespace Kiv.App.Tests;

public sealed class WindowTests
{
    private const int Width = 800;
    private const int Height = 450;

    [Fact]
    public void The_app_window_shows_the_start_text_centred_on_a_plain_background()
    {
        var png = Path.Combine(Path.GetTempPath(), $"kiv-window-{Guid.NewGuid():N}.png");
        try
        {
            using var display = VirtualDisplay.Acquire();
            var run = AppProcess.Run(
                ["--screenshot", png, "--frames", "10", "--size", $"{Width}x{Height}"],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null" },
                TimeSpan.FromMinutes(2));
            Assert.True(run.ExitCode == 0, $"the app exited with {run.ExitCode}:\n{run.Output}");
            Assert.True(File.Exists(png), $"no screenshot was written:\n{run.Output}");

            var image = Texture.FromPng(File.ReadAllBytes(png));
            Assert.Equal((Width, Height), (image.Width, image.Height));

            var background = Pixel(image, 0, 0);
            Assert.All(new[] { Pixel(image, Width - 1, 0), Pixel(image, 0, Height - 1), Pixel(image, Width - 1, Height - 1) },
                corner => Assert.Equal(background, corner));

            var bright = new List<(int X, int Y)>();
            var colours = new HashSet<int>();
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var (r, g, b) = Pixel(image, x, y);
                    colours.Add((r << 16) | (g << 8) | b);
                    if ((r + g + b) / 3 > 180) bright.Add((x, y));
                }
            }

            Assert.True(colours.Count > 20, $"expected anti-aliased text, saw {colours.Count} colours");
            Assert.True(bright.Count > 500, $"expected the text's strokes, saw {bright.Count} bright pixels");

            // Seven ideographs and six dots at 40 px: a line a few hundred pixels wide, centred both ways.
            int left = bright.Min(p => p.X), right = bright.Max(p => p.X), top = bright.Min(p => p.Y), bottom = bright.Max(p => p.Y);
            Assert.InRange(right - left, 200, 500);
            Assert.InRange(bottom - top, 20, 60);
            Assert.InRange((left + right) / 2, (Width / 2) - 15, (Width / 2) + 15);
            Assert.InRange((top + bottom) / 2, (Height / 2) - 15, (Height / 2) + 15);
        }
        finally
        {
            File.Delete(png);
        }
    }

    private static (int R, int G, int B) Pixel(Texture image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }
}
