using System.Diagnostics;

namespace Kiv.Testing;

/// <summary>The X display a window test uses: the session's own when DISPLAY is set, otherwise an Xvfb started for the test.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    /// <summary>
    /// Null when the display existed already, so Dispose leaves the session's server running.
    /// </summary>
    private readonly Process? server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    public string Name { get; }

    /// <summary>The session's display, or a 1920×1080 one of its own.</summary>
    public static VirtualDisplay Acquire()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(existing) ? Start(1920, 1080) : new VirtualDisplay(existing, null);
    }

    /// <summary>
    /// A display at least <paramref name="width"/>×<paramref name="height"/>, for windows that must fit on it to be clicked
    /// (the pointer cannot leave the screen): one of its own wherever Xvfb is installed, since the session's may be smaller.
    /// </summary>
    public static VirtualDisplay AcquireAtLeast(int width, int height)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        return FindOnPath("Xvfb") is null && !string.IsNullOrEmpty(existing) ? new VirtualDisplay(existing, null) : Start(width, height);
    }

    private static VirtualDisplay Start(int width, int height)
    {
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "this test opens a window: run it with DISPLAY set, or install Xvfb (Debian: apt-get install xvfb) so it can start its own display");

        // -displayfd makes the server pick a free display and print its number once it accepts clients.
        var start = new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("Xvfb did not report a display within 20 s");
        }

        return new VirtualDisplay(":" + line.Result.Trim(), process);
    }

    public void Dispose()
    {
        if (server is null || server.HasExited) return;
        server.Kill(entireProcessTree: true);
        server.WaitForExit(5000);
        server.Dispose();
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);
}
