using System.Runtime.InteropServices;

namespace Kiv.Hosting;

/// <summary>
/// Turns Ctrl+C (SIGINT) and SIGTERM into a stop request while it lives. The handler only asks: the host loop ends
/// after its current frame and shuts down on its own thread, as it does when the window is closed.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;

    public StopSignals(Action requestStop)
    {
        registrations = [Register(PosixSignal.SIGINT, requestStop), Register(PosixSignal.SIGTERM, requestStop)];
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }

    private static PosixSignalRegistration Register(PosixSignal signal, Action requestStop) =>
        PosixSignalRegistration.Create(signal, context =>
        {
            // Cancelled, or the runtime would end the process before the loop has shut down.
            context.Cancel = true;
            requestStop();
        });
}
