/*
 * Collects entries in a list guarded by a lock on itself, since log writes may come from several
 * threads; list readers get array copies that later writes or Clear leave untouched.
 */
namespace Kiv.Engine;

/// <summary>Keeps every entry in memory; tests read what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();

    public void Write(in LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public IReadOnlyList<string> Messages(EngineLogLevel level)
    {
        lock (entries) return entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();
    }

    public bool Contains(EngineLogLevel level, string text)
    {
        // The ordinal comparison is case-sensitive: searching for "Failed" does not find "failed".
        lock (entries) return entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (entries) entries.Clear();
    }
}
