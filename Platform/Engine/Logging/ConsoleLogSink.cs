/*
 * Sends Info to standard output and the other levels to standard error, so redirecting one stream
 * separates them; Info lines get no prefix.
 */
namespace Kiv.Engine;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == EngineLogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(entry.Level switch
        {
            EngineLogLevel.Warning => "[warn] " + entry.Message,
            EngineLogLevel.Error => "[error] " + entry.Message,
            _ => entry.Message,
        });
    }
}
