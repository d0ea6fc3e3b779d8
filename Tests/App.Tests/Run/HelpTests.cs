using System.Diagnostics;
using Kiv.Hosting;

namespace Kiv.App.Tests;

/// <summary>Asking for the usage is no mistake: it goes to standard output, not error, and the exit code says success.</summary>
public sealed class HelpTests
{
    public static TheoryData<string> Asks => new() { "--help", "-h" };

    [Theory]
    [MemberData(nameof(Asks))]
    public async Task Asking_for_help_prints_the_usage_on_standard_output_and_exits_with_0(string ask)
    {
        // The streams apart, which the shared child runner does not keep.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kiv.dll"));
        start.ArgumentList.Add(ask);
        using var app = Process.Start(start)!;
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = app.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        try
        {
            await app.WaitForExitAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            app.Kill(entireProcessTree: true);
            Assert.Fail("the app did not exit");
        }

        var (output, errors) = (await stdout, await stderr);
        Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}:\n{output}\n{errors}");
        Assert.Contains(HostOptions.Usage, output);
        Assert.Contains(AppOptions.Usage, output);
        Assert.Equal(string.Empty, errors);
    }
}
