using Kiv.Hosting;

namespace Kiv.Desktop;

/// <summary>Runs a session in a window until it is closed, stopped, or its frame limit is reached.</summary>
public static class DesktopHost
{
    /// <summary>Returns the process exit code. One window per process: the platform layer underneath allows no second one.</summary>
    public static int Run(HostSession session, HostOptions options)
    {
        VideoDriver.SkipProbesThatCannotConnect(Environment.GetEnvironmentVariable);
        using var game = new HostGame(session, options);
        try
        {
            game.Run();
            return 0;
        }
        catch (WindowSizeException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }
}
