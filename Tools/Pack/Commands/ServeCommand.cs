/*
 * Serves a content folder until Ctrl+C or SIGTERM. Both signals are hooked up before the server
 * starts and only cancel one shared token, so a stop asked for during startup ends the wait as
 * soon as it begins.
 */
using System.Runtime.InteropServices;
using Kiv.Content.Server;
using Spectre.Console;

namespace Kiv.Pack;

/// <summary>"pack serve": the embedded content server on a folder until Ctrl+C.</summary>
internal static class ServeCommand
{
    public static async Task<int> Run(IAnsiConsole console, IEnumerable<string> args)
    {
        var a = new Arguments(args, ["root", "port"]);
        var port = a.Int("port") ?? 0;
        if (port > 65535) throw new UsageException("--port must be at most 65535");

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps the runtime from ending the process at once, so Run can return normally and
            // the server is disposed on the way out.
            e.Cancel = true;
            stop.Cancel();
        };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Cancel();
        });

        await using var server = await ContentServer.StartAsync(a.Required("root"), port);
        console.WholeLine($"Serving [blue]{server.RootFolder}[/] at [green]{server.BaseAddress}[/] (Ctrl+C stops)");
        try { await Task.Delay(Timeout.Infinite, stop.Token); }
        catch (OperationCanceledException) { }
        console.MarkupLine("Stopped.");
        return 0;
    }
}
