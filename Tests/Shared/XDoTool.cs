using System.Diagnostics;

namespace Kiv.Testing;

/// <summary>The pointer of an X display driven from outside, as a user would: the window polls the mouse and sees these.</summary>
internal sealed class XDoTool(string display)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>The id of the window whose title is exactly <paramref name="title"/>, once it is mapped.</summary>
    public string FindWindow(string title) => Run("search", "--sync", "--name", "^" + title + "$").Split('\n')[0].Trim();

    /// <summary>A press held 0.1 s: an instant click falls between two polls and is lost.</summary>
    public void Click(string window, int x, int y)
    {
        Run("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Run("mousedown", "1");
        Thread.Sleep(100);
        Run("mouseup", "1");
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
