/*
 * Pairs a level with its text; EngineLogState.Write replaces a null message with an empty string
 * first.
 */
namespace Kiv.Engine;

public readonly record struct LogEntry(EngineLogLevel Level, string Message);
