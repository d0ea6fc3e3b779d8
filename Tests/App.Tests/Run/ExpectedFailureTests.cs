namespace Kiv.App.Tests;

/// <summary>
/// A boot step that fails because of the server or the network tells the user its cause in one line; a stack trace is
/// for a bug, and none of these is one.
/// </summary>
public sealed class ExpectedFailureTests : IAsyncLifetime
{
    private static readonly TimeSpan Generous = TimeSpan.FromMinutes(1);

    private readonly string data = Directory.CreateTempSubdirectory("kiv-failure-data-").FullName;
    private FaultyServer server = null!;
    private volatile Func<ContentRequest, ContentFault?>? fault;

    private static string ServerRoot => Path.Combine(AppContext.BaseDirectory, "ContentServer");

    public async Task InitializeAsync() => server = await FaultyServer.StartAsync(ServerRoot, faults: r => fault?.Invoke(r));

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>The served file with every byte changed: the size the manifest says, the hash it does not.</summary>
    private static ContentFault Spoiled(ContentRequest r) =>
        new() { Body = File.ReadAllBytes(Path.Combine(ServerRoot, r.Path.TrimStart('/'))).Select(b => (byte)~b).ToArray() };

    public static TheoryData<string, string?, Func<ContentRequest, ContentFault?>?, string, string> Failures => new()
    {
        // what, the --cdn address (null: the test's server), how that server misbehaves, the step's line, the cause it names
        { "nothing listens", "http://127.0.0.1:1", null, "更新资源版本失败", "Connection refused (127.0.0.1:1)" },
        {
            "the version is not found", null, r => r.Path.EndsWith(".version", StringComparison.Ordinal) ? ContentFault.Status(404) : null,
            "更新资源版本失败", "DefaultPackage.version answered HTTP 404 (Not Found)"
        },
        {
            "the manifest is not one", null, r => r.Path.EndsWith(".manifest", StringComparison.Ordinal) ? new ContentFault { Body = [1, 2, 3] } : null,
            "更新资源清单失败", "not a manifest file (bad header)"
        },
        {
            "the bundles fail their hash", null, r => r.Path.EndsWith(".bundle", StringComparison.Ordinal) ? Spoiled(r) : null,
            "下载资源失败", "does not match the manifest's SHA-256"
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_boot_step_names_its_cause_in_one_line_without_a_stack(
        string what, string? cdn, Func<ContentRequest, ContentFault?>? misbehave, string step, string cause)
    {
        fault = misbehave;
        using var app = AppProcess.Start(
            ["--cdn", cdn ?? server.BaseAddress, "--headless"],
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "null", ["KIV_DATA"] = data });
        Assert.True(app.WaitForOutput(step, Generous), $"{what}: the step did not fail:\n{app.Output}");

        app.Signal(ChildProcess.SigTerm);
        var run = app.WaitForExit(Generous);
        Assert.True(run.ExitCode == 0, $"{what}: the app exited with {run.ExitCode}:\n{run.Output}");
        var line = Assert.Single(run.Output.Split('\n'), l => l.Contains(step, StringComparison.Ordinal));
        Assert.True(line.Contains(cause, StringComparison.Ordinal), $"{what}: the line does not name the cause: {line}");
        Assert.DoesNotContain("   at ", run.Output);
    }
}
