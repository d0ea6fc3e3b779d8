/*
 * Runs one theory over the three DEBUG channels, with a text whose outer spaces, brackets and {0}
 * would expose trimming, tagging or formatting, and expects exactly one entry per call.
 */
using Kiv.Engine;

namespace Kiv.Framework.Tests.Log;

public sealed class DebugTests : FrameworkTest
{
    public static TheoryData<Action<string>, EngineLogLevel> Channels => new()
    {
        { DEBUG.Log, EngineLogLevel.Info },
        { DEBUG.Warning, EngineLogLevel.Warning },
        { DEBUG.Error, EngineLogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void Passes_the_message_unchanged_at_its_level(Action<string> write, EngineLogLevel level)
    {
        write("  原样 [x] {0}  ");

        Assert.Equal([new LogEntry(level, "  原样 [x] {0}  ")], Log.Entries);
    }
}
