/*
 * Runs the app for three frames with and without a display and checks its exit code and whether it
 * prints the offscreen notice. Both tests compare with the same constant, so the one that expects
 * the notice also guards the one that expects its absence against a changed wording.
 */
namespace Kiv.App.Tests;

public sealed class NoDisplayTests
{
    private const string Notice = "no display: drawing offscreen; use --headless, or set DISPLAY / run under Xvfb";

    /// <summary>Without a runtime folder (a container, a service, cron) or with one that is no absolute path.</summary>
    public static TheoryData<string?> RuntimeFolders => new() { null, "run" };

    [Theory]
    [MemberData(nameof(RuntimeFolders))]
    public void Without_a_display_the_app_says_it_draws_offscreen_and_nothing_else_complains(string? runtimeFolder)
    {
        // The null entries keep the test machine's own display settings from reaching the app.
        var run = AppProcess.Run(
            ["--frames", "3", "--size", "320x180"],
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null, ["XDG_RUNTIME_DIR"] = runtimeFolder, ["ALSOFT_DRIVERS"] = "null",
            },
            TimeSpan.FromMinutes(1));

        Assert.True(run.ExitCode == 0, $"the app exited with {run.ExitCode}:\n{run.Output}");
        Assert.Contains(Notice, run.Output);
        Assert.DoesNotContain("XDG_RUNTIME_DIR", run.Output);
    }

    [Fact]
    public void With_a_display_there_is_no_such_notice()
    {
        using var display = VirtualDisplay.Acquire();
        var run = AppProcess.Run(
            ["--frames", "3", "--size", "320x180"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null" },
            TimeSpan.FromMinutes(1));

        Assert.True(run.ExitCode == 0, $"the app exited with {run.ExitCode}:\n{run.Output}");
        // Shows that the app really opened a window, so the missing notice below means something.
        Assert.Contains("host: window", run.Output);
        Assert.DoesNotContain(Notice, run.Output);
    }
}
