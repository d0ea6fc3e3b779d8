namespace Kiv.App.Tests;

/// <summary>A terminal, <c>timeout</c> or a service manager stops the app with a signal; it must end cleanly, window or not.</summary>
public sealed class StopSignalTests
{
    private static readonly TimeSpan Generous = Eventually.Deadline;

    public static TheoryData<int, bool> Runs => new()
    {
        { ChildProcess.SigTerm, false },
        { ChildProcess.SigInt, false },
        { ChildProcess.SigTerm, true },
        { ChildProcess.SigInt, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_running_app_ends_with_code_0_on_a_stop_signal(int signal, bool window)
    {
        using var display = window ? VirtualDisplay.Acquire() : null;
        using var app = AppProcess.Start(
            window ? ["--size", "320x180"] : ["--headless"],
            new Dictionary<string, string?> { ["DISPLAY"] = display?.Name, ["ALSOFT_DRIVERS"] = "null" });

        // The host's start line comes once its loop is about to run, and the signals are handled long before.
        Assert.True(app.WaitForOutput("host: ", Generous), $"the host did not start:\n{app.Output}");
        Assert.False(app.Ignores(signal), $"the app runs with signal {signal} ignored, so it cannot be stopped with it");
        app.Signal(signal);

        var run = app.WaitForExit(Generous);
        Assert.True(run.ExitCode == 0, $"the app exited with {run.ExitCode}:\n{run.Output}");
        Assert.DoesNotContain("Unhandled", run.Output);
    }
}
