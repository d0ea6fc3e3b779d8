/*
 * Checks what LogSystem sends to the engine log, writes to its files and keeps in its buffer. Its
 * clock, path, switch and buffer are static state, so the constructor fixes the clock and points
 * the path at a fresh temporary folder before each test. Tests then call it and compare engine
 * entries, exact file bytes or the buffer's text. The captured engine log, with its Infos and
 * Errors, comes from the base class, and Dispose runs the base clean-up before deleting the
 * folder.
 */
using System.Reflection;
using System.Text;
using Kiv.Engine;

namespace Kiv.Framework.Tests.MainLogic.Manager;

public sealed class LogSystemTests : FrameworkTest
{
    /// <summary>
    /// An hour after noon and single-digit parts, so a 12-hour clock or missing leading zeros would
    /// change the text.
    /// </summary>
    private static readonly DateTime Stamp = new(2025, 3, 1, 17, 4, 9);
    /// <summary>
    /// The UTF-8 byte order mark, expected once at the start of a file that LogSystem itself
    /// creates.
    /// </summary>
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    private readonly string root = Path.Combine(Path.GetTempPath(), "kiv-log-" + Guid.NewGuid().ToString("N"));
    private readonly string dir;

    public LogSystemTests()
    {
        // The trailing separator matters, because LogSystem puts file names directly behind the
        // path without adding one.
        dir = Path.Combine(root, "logs") + Path.DirectorySeparatorChar;
        LogSystem.Now = () => Stamp;
        LogSystem.SetLogPath(dir);
    }

    private string DailyFile => dir + "game_log_2025-03-01.txt";

    public override void Dispose()
    {
        base.Dispose();
        // Directory.Delete throws for a missing folder, hence the check.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Debug lines reach the engine at its Info level but keep their own name in the text. The
    /// second bracket holds the category, which is the level's name unless the caller gives one, as
    /// in the last row.
    /// </summary>
    public static TheoryData<Action<string>, string, EngineLogLevel> Levels => new()
    {
        { m => LogSystem.LogDebug(m), "[2025-03-01 17:04:09] [Debug] [Debug] 你好", EngineLogLevel.Info },
        { m => LogSystem.LogInfo(m), "[2025-03-01 17:04:09] [Info] [Info] 你好", EngineLogLevel.Info },
        { m => LogSystem.LogWarning(m), "[2025-03-01 17:04:09] [Warning] [Warning] 你好", EngineLogLevel.Warning },
        { m => LogSystem.LogError(m), "[2025-03-01 17:04:09] [Error] [Error] 你好", EngineLogLevel.Error },
        { m => LogSystem.LogInfo(m, "网络"), "[2025-03-01 17:04:09] [Info] [网络] 你好", EngineLogLevel.Info },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_line_goes_to_the_engine_log_and_to_the_daily_file_byte_for_byte(Action<string> log, string line, EngineLogLevel level)
    {
        log("你好");

        Assert.Equal([new LogEntry(level, line)], Log.Entries);
        // Compared as bytes, because reading as text would hide the byte order mark. The line ends
        // in a bare line feed on every platform.
        Assert.Equal([.. Bom, .. Encoding.UTF8.GetBytes(line + "\n")], File.ReadAllBytes(DailyFile));
    }

    [Fact]
    public void The_stamp_uses_the_invariant_culture_and_a_24_hour_clock()
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        // This culture uses a non-Gregorian calendar by default, so a stamp formatted with the
        // current culture would show another year.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
        try
        {
            LogSystem.Now = () => new DateTime(2025, 3, 1, 21, 5, 7);
            LogSystem.LogInfo("m");
        }
        finally
        {
            // The thread goes back to the test runner, and later tests on it must not inherit the
            // culture.
            Thread.CurrentThread.CurrentCulture = previous;
        }

        Assert.Equal("[2025-03-01 21:05:07] [Info] [Info] m", Assert.Single(Infos));
    }

    [Fact]
    public void A_level_outside_the_table_prints_nothing_but_writes_its_number()
    {
        // The private method is called by reflection, because the public ones pass only levels
        // that have a name.
        var log = typeof(LogSystem).GetMethod("Log", BindingFlags.NonPublic | BindingFlags.Static)!;

        // An enum can hold a value without a name, and its text is then the number, which is why
        // the file shows [7].
        log.Invoke(null, [(LogLevel)7, "m", "c"]);

        Assert.Empty(Log.Entries);
        // ReadAllText removes the byte order mark, so the expected text does not contain it.
        Assert.Equal("[2025-03-01 17:04:09] [7] [c] m\n", File.ReadAllText(DailyFile));
    }

    [Fact]
    public void Lines_of_one_day_share_a_file_with_one_byte_order_mark()
    {
        LogSystem.LogInfo("一");
        LogSystem.LogError("二");

        var expected = "[2025-03-01 17:04:09] [Info] [Info] 一\n[2025-03-01 17:04:09] [Error] [Error] 二\n";
        Assert.Equal([.. Bom, .. Encoding.UTF8.GetBytes(expected)], File.ReadAllBytes(DailyFile));
    }

    [Fact]
    public void A_line_across_midnight_keeps_the_old_stamp_in_the_new_days_file()
    {
        // The clock is read twice for one line: the first value becomes the stamp, the second
        // chooses the file. A third read would find the queue empty.
        var reads = new Queue<DateTime>([new DateTime(2025, 3, 1, 23, 59, 59), new DateTime(2025, 3, 2, 0, 0, 0)]);
        LogSystem.Now = reads.Dequeue;

        LogSystem.LogInfo("m");

        Assert.False(File.Exists(DailyFile));
        Assert.Equal("[2025-03-01 23:59:59] [Info] [Info] m\n", File.ReadAllText(dir + "game_log_2025-03-02.txt"));
    }

    [Fact]
    public void An_existing_empty_file_gets_no_byte_order_mark()
    {
        // The mark depends on the file being created, not on its being empty, so a file that
        // already exists gets none.
        File.WriteAllBytes(DailyFile, []);

        LogSystem.LogInfo("m");

        Assert.Equal(Encoding.UTF8.GetBytes("[2025-03-01 17:04:09] [Info] [Info] m\n"), File.ReadAllBytes(DailyFile));
    }

    [Fact]
    public void Disabled_logging_touches_nothing_but_clearing()
    {
        // Buffered while logging is still on, so it can show that the disabled calls neither add
        // to the buffer nor remove from it.
        LogSystem.Append("kept");
        LogSystem.SetLogEnabled(false);

        LogSystem.LogError("m");
        LogSystem.Append("x");
        LogSystem.AppendLine();
        LogSystem.WriteLog("a.txt", "x");
        LogSystem.WriteBytes("b.bin", [1]);
        Assert.Equal("kept\n", LogSystem.GetContent());

        // While disabled, this drops the buffered text without writing it; the listing at the end
        // shows that c.txt was not made.
        LogSystem.SaveAndClear("c.txt");
        Assert.Equal(string.Empty, LogSystem.GetContent());

        // This text is ignored. The next one is added during a short enabled spell, so that Clear
        // has something to remove while logging is off.
        LogSystem.Append("y");
        LogSystem.SetLogEnabled(true);
        LogSystem.Append("z", isLine: false);
        LogSystem.SetLogEnabled(false);
        LogSystem.Clear();

        Assert.Equal(string.Empty, LogSystem.GetContent());
        Assert.Empty(Directory.GetFileSystemEntries(dir));
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void The_buffer_joins_texts_with_line_feeds_and_the_platform_terminator()
    {
        LogSystem.Append("a");
        LogSystem.Append("b", isLine: false);
        LogSystem.AppendLine();

        // Append ends a line with a bare line feed, AppendLine with the platform's terminator, so
        // on Windows the result is "a\nb\r\n".
        Assert.Equal("a\nb" + Environment.NewLine, LogSystem.GetContent());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("named.txt")]
    public void Saving_an_empty_buffer_creates_no_file(string? name)
    {
        LogSystem.SaveAndClear(name);

        // The constructor has already made the directory, so an empty listing means that no file
        // was written, not even one with only a mark.
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    [Theory]
    [InlineData("named.txt", "named.txt")]
    [InlineData(null, "batch_log_2025-03-01_17-04-09.txt")]
    public void Saving_appends_the_buffer_and_one_line_feed_then_empties_it(string? name, string file)
    {
        LogSystem.Append("一");
        LogSystem.Append("二", isLine: false);

        LogSystem.SaveAndClear(name);

        // The buffer holds the two texts with one line feed between them, and saving adds the last
        // one. Without a name, the file is named after the clock's date and time.
        Assert.Equal([.. Bom, .. Encoding.UTF8.GetBytes("一\n二\n")], File.ReadAllBytes(dir + file));
        Assert.Equal(string.Empty, LogSystem.GetContent());
    }

    [Fact]
    public void A_path_without_a_separator_is_a_plain_prefix_of_the_file_names()
    {
        var prefix = Path.Combine(root, "plain");

        // The path is still created as a directory, but the file name is joined straight onto it,
        // so the log lands beside that directory as "plaingame_log_2025-03-01.txt".
        LogSystem.SetLogPath(prefix);
        LogSystem.LogInfo("m");

        Assert.True(Directory.Exists(prefix));
        Assert.Empty(Directory.GetFileSystemEntries(prefix));
        Assert.True(File.Exists(prefix + "game_log_2025-03-01.txt"));
    }

    [Fact]
    public void Byte_dumps_are_raw_and_replace_the_file()
    {
        // The old content is longer than the new, so bytes left over from it would show.
        File.WriteAllText(dir + "dump.bin", "a much longer older content");

        LogSystem.WriteBytes("dump.bin", [0, 1, 0x0A, 0xFF]);

        Assert.Equal(new byte[] { 0, 1, 0x0A, 0xFF }, File.ReadAllBytes(dir + "dump.bin"));
    }

    /// <summary>
    /// The third value is the buffer after the call: SaveAndClear empties it even though the write
    /// failed, while the direct writes leave it alone.
    /// </summary>
    public static TheoryData<Action, string, string, bool> FailedWrites => new()
    {
        // An empty name makes the path the directory itself: a file that cannot be opened, told in one line.
        { () => LogSystem.SaveAndClear(string.Empty), "写入日志文件失败: ", string.Empty, false },
        { () => LogSystem.WriteLog(string.Empty, "x"), "写入日志文件失败: ", "kept\n", false },
        { () => LogSystem.WriteBytes(string.Empty, [1]), "写入字节文件失败: ", "kept\n", false },
        // A name no file can have is the caller's bug: its stack follows the line.
        { () => LogSystem.WriteLog("bad\0name.txt", "x"), "写入日志文件失败: ", "kept\n", true },
        { () => LogSystem.WriteBytes("bad\0name.bin", [1]), "写入字节文件失败: ", "kept\n", true },
    };

    [Theory]
    [MemberData(nameof(FailedWrites))]
    public void A_failed_write_is_reported_as_an_error_line_and_reaches_no_caller(Action write, string prefix, string bufferAfter, bool bug)
    {
        LogSystem.Append("kept");

        write();

        var error = Assert.Single(Errors);
        // The first line must hold the prefix and the error's message. Further lines are allowed
        // only for a caller's bug, where they carry the stack.
        var lines = error.Split('\n');
        Assert.StartsWith(prefix, lines[0]);
        Assert.True(lines[0].Length > prefix.Length, "the error's own message follows the prefix");
        Assert.Equal(bug, lines.Length > 1);
        Assert.Equal(bug, error.Contains("   at ", StringComparison.Ordinal));
        Assert.Equal(bufferAfter, LogSystem.GetContent());
    }

    public static TheoryData<Action, string> WritesUnderABadDirectory => new()
    {
        { () => LogSystem.LogInfo("m"), "写入日志文件失败: " },
        { () => LogSystem.WriteLog("a.txt", "x"), "写入日志文件失败: " },
        { () => LogSystem.SaveAndClear("a.txt"), "写入日志文件失败: " },
        { () => LogSystem.WriteBytes("a.bin", [1]), "写入字节文件失败: " },
    };

    [Theory]
    [MemberData(nameof(WritesUnderABadDirectory))]
    public void A_log_directory_that_cannot_be_made_fails_setting_the_path_but_no_write(Action write, string prefix)
    {
        Directory.CreateDirectory(root);
        var blocker = Path.Combine(root, "file");
        // An ordinary file stands where a parent directory is needed, so creating anything below
        // it fails.
        File.WriteAllText(blocker, "x");
        // The bad path must stay set although the call throws. Otherwise the write below would go
        // to the constructor's directory, succeed and log no error.
        Assert.ThrowsAny<IOException>(() => LogSystem.SetLogPath(Path.Combine(blocker, "sub") + Path.DirectorySeparatorChar));
        LogSystem.Append("kept");

        write();

        Assert.StartsWith(prefix, Assert.Single(Errors));
    }

    [Fact]
    public void The_default_directory_is_the_per_user_log_folder_made_at_the_first_write()
    {
        // Here the per-user data folder follows XDG_DATA_HOME, so the test can point it at a temporary place.
        if (!OperatingSystem.IsLinux()) return;
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(root, "data"));
        try
        {
            // Drops the path and clock set by the constructor, so the default path is worked out
            // with the changed variable in place and the clock has to be fixed again.
            LogSystem.ResetForTests();
            LogSystem.Now = () => Stamp;
            var expected = Path.Combine(root, "data", "Kiv", "Logs") + Path.DirectorySeparatorChar;

            Assert.Equal(expected, LogSystem.LogPath);
            // Asking for the path must not create the folder; only the write below may.
            Assert.False(Directory.Exists(expected));

            LogSystem.LogInfo("m");

            Assert.True(File.Exists(expected + "game_log_2025-03-01.txt"));
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even on failure. A null
            // value removes it, which is right if it was not set before.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
        }
    }
}
