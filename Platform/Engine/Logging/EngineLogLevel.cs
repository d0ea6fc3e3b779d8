/*
 * Severity of a log entry, from which ConsoleLogSink picks stream and prefix.
 */
namespace Kiv.Engine;

public enum EngineLogLevel
{
    Info,
    Warning,
    Error,
}
