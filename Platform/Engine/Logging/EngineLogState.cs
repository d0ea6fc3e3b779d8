namespace Kiv.Engine;

/// <summary>A world's log: fans every entry out to its sinks. Safe to write from any thread.</summary>
public sealed class EngineLogState
{
    private ILogSink[] sinks;

    public EngineLogState(params ILogSink[] sinks) => this.sinks = sinks;

    public void AddSink(ILogSink sink)
    {
        lock (this) sinks = [.. sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (this) sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>An error line with the exception's type, message and stack.</summary>
    public void Exception(Exception exception, string? context = null)
    {
        var text = exception.ToString();
        Write(EngineLogLevel.Error, context is null ? text : context + ": " + text);
    }

    public void Write(EngineLogLevel level, string message)
    {
        var entry = new LogEntry(level, message ?? string.Empty);
        foreach (var sink in sinks)
        {
            try { sink.Write(entry); }
            catch { /* a broken sink must not take the game down */ }
        }
    }
}
