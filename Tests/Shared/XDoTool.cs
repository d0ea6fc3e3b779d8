using System.Diagnostics;
using System.Globalization;

namespace Kiv.Testing;

/// <summary>
/// The pointer and keys of an X display driven from outside, as a user would. The window polls the mouse once a frame,
/// so a press must last until the window saw it: an instant click falls between two polls and is lost.
/// </summary>
internal sealed class XDoTool(string display)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>How long <see cref="Click(string, int, int)"/> holds a press that the window shows no sign of.</summary>
    private static readonly TimeSpan BlindHold = TimeSpan.FromMilliseconds(100);

    /// <summary>The id of the window whose title is exactly <paramref name="title"/>, once it is mapped.</summary>
    public string FindWindow(string title) => Run("search", "--sync", "--name", "^" + title + "$").Split('\n')[0].Trim();

    public void MoveTo(string window, int x, int y) =>
        Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Moves to a window point and presses the left button; it stays down until <see cref="Release"/>.</summary>
    public void Press(string window, int x, int y)
    {
        MoveTo(window, x, y);
        Run("mousedown", "1");
    }

    public void Release() => Run("mouseup", "1");

    /// <summary>A press at a window point held until <paramref name="seen"/> says the window took it, then let go where it is.</summary>
    public void Click(string window, int x, int y, Func<bool> seen)
    {
        Press(window, x, y);
        try
        {
            Eventually.Until(seen, () => $"the window showed no press at ({x}, {y})");
        }
        finally
        {
            Release();
        }
    }

    /// <summary>A press held briefly, for a window that shows nothing on a press; prefer the overload that waits for a sign.</summary>
    public void Click(string window, int x, int y)
    {
        var until = DateTime.UtcNow + BlindHold;
        Click(window, x, y, () => DateTime.UtcNow >= until);
    }

    /// <summary>One xdotool command on this display; its standard output.</summary>
    public string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("this test presses the window's buttons with xdotool: install it (Debian: apt-get install xdotool)", e);
        }

        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Limit))
            {
                process.Kill();
                throw new InvalidOperationException($"xdotool {string.Join(' ', args)} did not end within {Limit.TotalSeconds} s");
            }

            if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} exited with {process.ExitCode}: {error.Result}");
            return output.Result;
        }
    }
}
