using System.Runtime.InteropServices;

namespace Kiv.Hosting;

/// <summary>Turns SIGUSR1 into a screenshot request while it lives; the window saves its next frame.</summary>
public sealed class ScreenshotSignal : IDisposable
{
    /// <summary>SIGUSR1 on Linux; the runtime takes raw signal numbers cast to its enumeration.</summary>
    public const int SigUsr1 = 10;

    private readonly PosixSignalRegistration registration;

    public ScreenshotSignal(Action requestScreenshot)
    {
        registration = PosixSignalRegistration.Create((PosixSignal)SigUsr1, context =>
        {
            context.Cancel = true;
            requestScreenshot();
        });
    }

    public void Dispose() => registration.Dispose();
}
