/*
 * Level and text that EngineLogState.Write hands to each sink as one immutable value.
 */
namespace Kiv.Engine;

public enum EngineLogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(EngineLogLevel Level, string Message);
