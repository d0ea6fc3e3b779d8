namespace Kiv.Engine;

/// <summary>The engine log of the current world (the console when no world runs).</summary>
public static class EngineLog
{
    private static readonly EngineLogState Fallback = new(new ConsoleLogSink());

    private static EngineLogState Hub => World.TryGetCurrent(out var world) ? world.Log : Fallback;

    public static void Info(string message) => Hub.Write(EngineLogLevel.Info, message);

    public static void Warning(string message) => Hub.Write(EngineLogLevel.Warning, message);

    public static void Error(string message) => Hub.Write(EngineLogLevel.Error, message);

    /// <summary>An error line with the exception's type, message and stack.</summary>
    public static void Exception(Exception exception, string? context = null) => Hub.Exception(exception, context);
}
