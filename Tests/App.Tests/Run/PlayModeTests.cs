/*
 * Starts the real app as a child process and follows its boot through its output. The offline test
 * packs content into a copy of the app, the editor test runs the app from the source tree, and the
 * refusal test runs an unpacked copy outside it. The two successful runs wait for the game
 * module's line before checking anything else, then end through StopCleanly.
 */
namespace Kiv.App.Tests;

/// <summary>The two play modes that need no content server: offline from the built-in files, and editor simulation from the source tree.</summary>
public sealed class PlayModeTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kiv-mode-data-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void An_offline_app_with_every_bundle_built_in_reaches_the_game_module_with_no_server_anywhere()
    {
        using var copy = new AppCopy();
        // Offline mode has nowhere to download from, so every bundle has to be in the built-in
        // copy.
        copy.Pack(copy.NewKey("release"), serverRoot: null, builtin: true, allBundlesBuiltin: true);

        using var app = copy.Start(["--headless", "--play-mode", "offline"], data);

        Assert.True(app.WaitForOutput("HotUpdateStart.Start", Eventually.Deadline), "the boot did not reach the game module:\n" + app.Output);
        Assert.Contains("资源运行模式:Offline", app.Output);
        Assert.DoesNotContain("content server", app.Output);
        // This is where downloaded bundles would land under the data folder, so its absence shows
        // the built-in files were enough.
        Assert.False(Directory.Exists(Path.Combine(data, "Content", "DefaultPackage", "Bundles")), "an offline run downloaded bundles");
        StopCleanly(app);
    }

    [Fact]
    public void An_editor_run_from_the_source_tree_reads_the_raw_content_with_no_server()
    {
        using var app = AppProcess.Start(["--headless", "--play-mode", "editor"], new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "null", ["KIV_DATA"] = data });

        Assert.True(app.WaitForOutput("HotUpdateStart.Start", Eventually.Deadline), "the boot did not reach the game module:\n" + app.Output);
        Assert.Contains("资源运行模式:EditorSimulation", app.Output);
        Assert.Contains("editor simulation: raw content from " + AppCopy.GameFolder, app.Output);
        Assert.DoesNotContain("content server", app.Output);
        StopCleanly(app);
    }

    [Fact]
    public void Editor_mode_outside_the_source_tree_is_refused_before_anything_starts()
    {
        using var copy = new AppCopy();

        // The copy needs no Pack call, since the run must end before content is read; the missing
        // "host: " line below shows the host did not start.
        using var app = copy.Start(["--headless", "--play-mode", "editor"], data);
        var run = app.WaitForExit(Eventually.Deadline);

        Assert.True(run.ExitCode == 1, $"the app exited with {run.ExitCode}:\n{run.Output}");
        Assert.Contains("--play-mode editor reads the raw content of the source tree", run.Output);
        Assert.DoesNotContain("host: ", run.Output);
    }

    /// <summary>
    /// Call this last: it reads the output up to exit, so an error logged during boot or shutdown
    /// fails the test too.
    /// </summary>
    private static void StopCleanly(ChildProcess app)
    {
        app.Signal(ChildProcess.SigTerm);
        var run = app.WaitForExit(Eventually.Deadline);
        Assert.True(run.ExitCode == 0, $"the app exited with {run.ExitCode}:\n{run.Output}");
        Assert.DoesNotContain("[error]", run.Output);
    }
}
