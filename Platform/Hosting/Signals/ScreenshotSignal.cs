using System.Runtime.InteropServices;

namespace Kiv.Hosting;

/// <summary>
/// Turns SIGUSR1 into a screenshot request while it lives, so a test or a shell can take a picture of a running window
/// (<c>kill -USR1 PID</c>). Like <see cref="StopSignals"/>, the handler only asks; the window saves its next frame.
/// </summary>
public sealed class ScreenshotSignal : IDisposable
{
    private readonly PosixSignalRegistration registration;

    public ScreenshotSignal(Action requestScreenshot)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("screenshots on a signal need a POSIX system");
        // The enumeration names only the portable signals; the raw number stands for the others.
        var usr1 = (PosixSignal)(OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 30 : 10);
        registration = PosixSignalRegistration.Create(usr1, context =>
        {
            context.Cancel = true;
            requestScreenshot();
        });
    }

    public void Dispose() => registration.Dispose();
}
