/*
 * Checks, with made-up environment variables, when VideoDriver decides that no display can be
 * reached.
 */
namespace Kiv.Desktop.Tests.Window;

public sealed class VideoDriverTests
{
    /// <summary>
    /// Description, variables and whether a Linux run should skip. A relative runtime folder or a
    /// bare Wayland name gives no socket path, so both count as no display; an absolute path is
    /// enough without the socket existing.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>, bool> Environments => new()
    {
        { "nothing set", new(), true },
        { "a runtime folder that is no absolute path", new() { ["XDG_RUNTIME_DIR"] = "run" }, true },
        { "a Wayland name with nowhere to look for it", new() { ["WAYLAND_DISPLAY"] = "wayland-0" }, true },
        { "an X display", new() { ["DISPLAY"] = ":99" }, false },
        { "a runtime folder, where a Wayland socket may be", new() { ["XDG_RUNTIME_DIR"] = "/run/user/1000" }, false },
        { "a Wayland socket by path", new() { ["WAYLAND_DISPLAY"] = "/run/user/1000/wayland-1" }, false },
        { "a Wayland socket handed over", new() { ["WAYLAND_SOCKET"] = "5" }, false },
        { "a driver the user chose", new() { ["SDL_VIDEODRIVER"] = "wayland" }, false },
    };

    /// <summary>
    /// The lookup gives null for a variable the case leaves out, so the machine's own settings play
    /// no part. Off Linux the expected answer is false for each case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Environments))]
    public void Only_a_run_with_no_display_to_reach_skips_the_probes(string what, Dictionary<string, string> environment, bool skip)
    {
        // Elsewhere there is no X11 or Wayland to probe.
        Assert.True(VideoDriver.NoDisplayToReach(name => environment.GetValueOrDefault(name)) == (skip && OperatingSystem.IsLinux()), what);
    }
}
