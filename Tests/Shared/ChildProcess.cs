using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Kiv.Testing;

/// <summary>A program from the test's output folder as a child process, its output gathered as it comes; windows run so, one per process.</summary>
internal sealed class ChildProcess : IDisposable
{
    public const int SigInt = 2;
    public const int SigTerm = 15;
    public const int SigUsr1 = 10;

    /// <summary>
    /// A test run started in the background (<c>cmd &amp;</c>, <c>nohup</c>) has SIGINT ignored, and a child inherits that, so
    /// the program would never see the stop signal a terminal sends. This wrapper puts the default back (with the two
    /// signals the wrapper's own runtime ignores) and execs the program in its place, under the same process id.
    /// </summary>
    private const string ExecWithDefaultSignals =
        "import os, signal, sys\n" +
        "for s in (signal.SIGINT, signal.SIGPIPE, signal.SIGXFSZ): signal.signal(s, signal.SIG_DFL)\n" +
        "os.execvp(sys.argv[1], sys.argv[1:])";

    private const string ScreenshotSavedLine = "screenshot saved: ";

    private readonly Process process;
    private readonly StringBuilder output = new();

    private ChildProcess(Process process) => this.process = process;

    public sealed record Result(int ExitCode, string Output);

    public int ProcessId => process.Id;

    /// <summary>Everything the program wrote so far, standard output and error interleaved.</summary>
    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    public bool HasExited => process.HasExited;

    /// <summary>Starts the program; an environment value of null removes that variable from the inherited environment.</summary>
    public static ChildProcess Start(string assemblyFile, IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment)
    {
        var start = new ProcessStartInfo("python3")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(ExecWithDefaultSignals);
        start.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assemblyFile));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        var app = new ChildProcess(new Process { StartInfo = start });
        app.process.OutputDataReceived += (_, e) => app.Append(e.Data);
        app.process.ErrorDataReceived += (_, e) => app.Append(e.Data);
        app.process.Start();
        app.process.BeginOutputReadLine();
        app.process.BeginErrorReadLine();
        return app;
    }

    public static Result Run(string assemblyFile, IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, TimeSpan timeout)
    {
        using var app = Start(assemblyFile, args, environment);
        return app.WaitForExit(timeout);
    }

    /// <summary>Waits until a line containing <paramref name="text"/> was written, or the program ended, or the time is up.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (output)
        {
            while (!output.ToString().Contains(text, StringComparison.Ordinal))
            {
                if (process.HasExited || DateTime.UtcNow >= until) return false;
                Monitor.Wait(output, TimeSpan.FromMilliseconds(100));
            }
        }

        return true;
    }

    /// <summary>
    /// Asks a window started with --screenshot-on-signal <paramref name="path"/> for its next frame and waits for its line
    /// saying the file is complete.
    /// </summary>
    public void Screenshot(string path, TimeSpan? within = null)
    {
        var saved = ScreenshotSavedLine + path;
        var before = Occurrences(saved);
        Signal(SigUsr1);
        Eventually.Until(() => Occurrences(saved) > before || process.HasExited, () => $"no screenshot at {path}:\n{Output}", within: within);
        if (Occurrences(saved) == before) throw new InvalidOperationException($"the program ended before it saved {path}:\n{Output}");
    }

    /// <summary>Whether the running program ignores the signal (a stop signal it ignores would never end it).</summary>
    public bool Ignores(int signal)
    {
        var line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        var mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
        return (mask & (1UL << (signal - 1))) != 0;
    }

    public void Signal(int signal)
    {
        if (kill(process.Id, signal) != 0) throw new InvalidOperationException($"kill({process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>The exit code and output; a program still running after the timeout is killed and reported with code -1.</summary>
    public Result WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return new Result(-1, $"timed out after {timeout.TotalSeconds} s\n{Output}");
        }

        // The second wait lets the output readers drain.
        process.WaitForExit();
        return new Result(process.ExitCode, Output);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    private int Occurrences(string text)
    {
        var all = Output;
        var count = 0;
        for (var at = all.IndexOf(text, StringComparison.Ordinal); at >= 0; at = all.IndexOf(text, at + text.Length, StringComparison.Ordinal)) count++;
        return count;
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (output)
        {
            output.AppendLine(line);
            Monitor.PulseAll(output);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
