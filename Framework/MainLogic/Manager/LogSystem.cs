using System.Globalization;
using System.Text;
using Kiv.Engine;

/// <summary>
/// File logger for the game module: each line goes to the engine log and to one UTF-8 file per local day.
/// Every write opens, appends and closes its file; nothing stays open between lines.
/// </summary>
public static class LogSystem
{
    private static readonly StringBuilder SB = new();
    private static string loadpath = DefaultLogPath();
    private static bool isLogEnabled = true;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>The local clock; tests pin it.</summary>
    internal static Func<DateTime> Now = static () => DateTime.Now;

    internal static string LogPath => loadpath;

    public static void SetLogEnabled(bool enabled) => isLogEnabled = enabled;

    /// <summary>The path is a plain prefix of every file name, so it should end with a separator.</summary>
    public static void SetLogPath(string path)
    {
        loadpath = path;
        CreateDirectoryIfMissing();
    }

    public static void LogDebug(string message, string category = "Debug") => Log(LogLevel.Debug, message, category);

    public static void LogInfo(string message, string category = "Info") => Log(LogLevel.Info, message, category);

    public static void LogWarning(string message, string category = "Warning") => Log(LogLevel.Warning, message, category);

    public static void LogError(string message, string category = "Error") => Log(LogLevel.Error, message, category);

    public static void WriteLog(string fileName, string content)
    {
        if (!isLogEnabled) return;
        var path = loadpath + fileName;
        try
        {
            // Inside the guard: a directory that cannot be made fails this write, never the caller.
            CreateDirectoryIfMissing();
            // Only a file the logger creates gets the byte-order mark; an existing one, even empty, gets none.
            var created = !File.Exists(path);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            if (created) stream.Write(Bom);
            stream.Write(Utf8.GetBytes(content + "\n"));
        }
        catch (Exception e)
        {
            EngineLog.Error(FailureText("写入日志文件失败: ", e));
        }
    }

    public static void WriteBytes(string fileName, byte[] content)
    {
        if (!isLogEnabled) return;
        var path = loadpath + fileName;
        try
        {
            // Inside the guard: a directory that cannot be made fails this write, never the caller.
            CreateDirectoryIfMissing();
            File.WriteAllBytes(path, content);
        }
        catch (Exception e)
        {
            EngineLog.Error(FailureText("写入字节文件失败: ", e));
        }
    }

    public static void Append(string content, bool isLine = true)
    {
        if (!isLogEnabled) return;
        SB.Append(content);
        if (isLine) SB.Append('\n');
    }

    public static void AppendLine()
    {
        if (!isLogEnabled) return;
        SB.AppendLine();
    }

    public static string GetContent() => SB.ToString();

    public static void Clear() => SB.Clear();

    public static void SaveAndClear(string? fileName = null)
    {
        if (SB.Length == 0) return;
        var text = SB.ToString();
        fileName ??= string.Format(CultureInfo.InvariantCulture, "batch_log_{0:yyyy-MM-dd_HH-mm-ss}.txt", Now());
        try
        {
            WriteLog(fileName, text);
        }
        finally
        {
            // Emptied even when nothing could be written: the buffer must not grow without bound.
            SB.Clear();
        }
    }

    internal static void ResetForTests()
    {
        SB.Clear();
        loadpath = DefaultLogPath();
        isLogEnabled = true;
        Now = static () => DateTime.Now;
    }

    private static void Log(LogLevel level, string message, string category)
    {
        if (!isLogEnabled) return;
        var line = string.Format(
            CultureInfo.InvariantCulture,
            "[{0}] [{1}] [{2}] {3}",
            Now().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            level,
            category,
            message);
        switch (level)
        {
            case LogLevel.Debug:
            case LogLevel.Info:
                EngineLog.Info(line);
                break;
            case LogLevel.Warning:
                EngineLog.Warning(line);
                break;
            case LogLevel.Error:
                EngineLog.Error(line);
                break;
        }

        // The clock is read again for the name, so a line written across midnight may land in the new day's file.
        WriteLog(string.Format(CultureInfo.InvariantCulture, "game_log_{0:yyyy-MM-dd}.txt", Now()), line);
    }

    /// <summary>A file that cannot be opened or written is one line with the reason; anything else is a bug, and its stack follows that line.</summary>
    private static string FailureText(string prefix, Exception e) =>
        e is IOException or UnauthorizedAccessException ? prefix + e.Message : prefix + e.Message + Environment.NewLine + e;

    // Not created here: a failing directory in a static initialiser would make the type unusable for good.
    private static string DefaultLogPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, "Kiv", "Logs") + Path.DirectorySeparatorChar;
    }

    private static void CreateDirectoryIfMissing()
    {
        if (!Directory.Exists(loadpath)) Directory.CreateDirectory(loadpath);
    }
}
