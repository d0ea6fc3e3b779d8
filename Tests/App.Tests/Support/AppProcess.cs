namespace Kiv.App.Tests;

/// <summary>The built app as a child process: one window per process is all the platform allows.</summary>
internal static class AppProcess
{
    private const string Assembly = "Kiv.dll";

    public static ChildProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment) =>
        ChildProcess.Start(Assembly, args, environment);

    public static ChildProcess.Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, TimeSpan timeout) =>
        ChildProcess.Run(Assembly, args, environment, timeout);

    /// <summary>A picture of the window's next frame, from an app started with --screenshot-on-signal <paramref name="path"/>.</summary>
    public static Picture Picture(this ChildProcess app, string path, TimeSpan timeout)
    {
        app.Screenshot(path, timeout);
        return App.Tests.Picture.Read(path);
    }
}
