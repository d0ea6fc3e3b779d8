/*
 * Runs a .NET assembly from the test output folder under the dotnet host and gathers its standard
 * output and error in one buffer. Start launches the child and hooks both streams; Append, called
 * on background threads, adds each line and wakes the waiters, which then test the buffer again.
 * The buffer object is also the lock and the monitor that is signalled, so the text is read and
 * written only while holding it. Dispose ends the child and must be called by the owner.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Kiv.Desktop.Tests;

/// <summary>A probe program from the test's output folder as a child process, its output gathered as it comes.</summary>
internal sealed class ProbeProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private ProbeProcess(Process process) => this.process = process;

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    public static ProbeProcess Start(string assembly, IEnumerable<string> args, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // Set on top of the inherited environment: a name given here overrides the parent's value,
        // the others pass through.
        foreach (var (name, value) in environment) start.Environment[name] = value;

        var probe = new ProbeProcess(new Process { StartInfo = start });
        // Handlers are attached before reading begins, so no early line is lost.
        probe.process.OutputDataReceived += (_, e) => probe.Append(e.Data);
        probe.process.ErrorDataReceived += (_, e) => probe.Append(e.Data);
        probe.process.Start();
        probe.process.BeginOutputReadLine();
        probe.process.BeginErrorReadLine();
        return probe;
    }

    /// <summary>Waits until a line containing <paramref name="text"/> was written; false when the probe ended or the time ran out first.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (output)
        {
            while (!output.ToString().Contains(text, StringComparison.Ordinal))
            {
                if (process.HasExited || DateTime.UtcNow >= until) return false;
                // Wait gives up the lock so that Append can get in. The 100 ms limit makes the
                // loop look at exit and deadline even when the probe prints nothing.
                Monitor.Wait(output, TimeSpan.FromMilliseconds(100));
            }
        }

        return true;
    }

    public bool HasExited => process.HasExited;

    /// <summary>How many lines so far contain <paramref name="text"/>.</summary>
    public int CountOutput(string text)
    {
        lock (output) return output.ToString().Split('\n').Count(line => line.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Waits until more than <paramref name="seen"/> lines contain <paramref name="text"/>.</summary>
    public bool WaitForMore(string text, int seen, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (output)
        {
            // CountOutput takes the same lock again, which is fine because a monitor is reentrant.
            // With seen = 2 the wait ends at the third matching line.
            while (CountOutput(text) <= seen)
            {
                if (process.HasExited || DateTime.UtcNow >= until) return false;
                Monitor.Wait(output, TimeSpan.FromMilliseconds(100));
            }
        }

        return true;
    }

    /// <summary>Sends SIGUSR1: a probe started with --screenshot-on-signal saves its next frame.</summary>
    public void AskForScreenshot()
    {
        if (kill(process.Id, SigUsr1) != 0) throw new InvalidOperationException($"kill({process.Id}) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>
    /// Signal numbers depend on the platform; 10 is SIGUSR1 on Linux for x86 and ARM.
    /// </summary>
    private const int SigUsr1 = 10;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        // The whole tree is killed so that processes the probe started do not outlive the test.
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        // Without a timeout this also waits for both redirected streams to end, so Append is done
        // before the process is disposed.
        process.WaitForExit();
        process.Dispose();
    }

    private void Append(string? line)
    {
        // Null marks the end of a stream, not an empty line.
        if (line is null) return;
        lock (output)
        {
            output.AppendLine(line);
            Monitor.PulseAll(output);
        }
    }
}
