using Kiv.Engine;

/// <summary>The framework's own reporting channel: messages go to the engine log unchanged.</summary>
public static class DEBUG
{
    public static void Log(string message) => EngineLog.Info(message);

    public static void Warning(string message) => EngineLog.Warning(message);

    public static void Error(string message) => EngineLog.Error(message);
}
