using System.Collections;

namespace Kiv.Engine.Tests;

public sealed class RoutineTimingTests
{
    /// <summary>Each case starts its routine in frame 1 (between frames 1 and 2, or inside an update of frame 1), with frames of 0.25 s.</summary>
    private static readonly (string Name, float TimeScale, string[] Expected)[] Table =
    [
        ("next frame", 1f, ["a@1", "b@2", "c@3"]),
        ("wait zero seconds", 1f, ["a@1", "b@2"]),
        ("scaled wait", 1f, ["a@1", "b@5"]),
        ("scaled wait", 0.5f, ["a@1", "b@9"]),
        ("scaled wait", 0f, ["a@1"]),
        ("real wait", 1f, ["a@1", "b@5"]),
        ("real wait", 0.5f, ["a@1", "b@5"]),
        ("real wait", 0f, ["a@1", "b@5"]),
        ("nested", 1f, ["outer@1", "inner@1", "inner-end@2", "outer-end@2"]),
        ("nested twice", 1f, ["outer@1", "middle@1", "inner@1", "inner-end@2", "middle-end@2", "outer-end@3"]),
        ("operation", 1f, ["a@1", "b@4"]),
        ("other routine", 1f, ["other@1", "a@1", "other-end@3", "b@3"]),
        ("beside a longer sleeper", 1f, ["long@1", "a@1", "b@3", "long-end@9"]),
        ("beside a shorter sleeper", 1f, ["short@1", "a@1", "short-end@3", "b@9"]),
        ("beside a shorter sleeper", 0.5f, ["short@1", "a@1", "short-end@5", "b@17"]),
    ];

    public static TheoryData<string, float, bool, string[]> Cases()
    {
        var data = new TheoryData<string, float, bool, string[]>();
        foreach (var startInUpdate in new[] { false, true })
        {
            foreach (var (name, timeScale, expected) in Table) data.Add(name, timeScale, startInUpdate, expected);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Steps_run_in_the_frames_their_waits_allow(string name, float timeScale, bool startInUpdate, string[] expected)
    {
        var h = new Harness();
        h.World.Clock.TimeScale = timeScale;
        var host = new SceneObject(h.World, "host").AddComponent<RoutineHost>();
        var operation = new ManualOperation();
        var firstFrame = expected.Where(m => m.EndsWith("@1", StringComparison.Ordinal)).ToArray();
        void Start()
        {
            host.StartRoutine(Build(name, host, operation));
            // The steps of frame 1 ran inside StartRoutine.
            Assert.Equal(firstFrame, host.Marks);
        }

        if (startInUpdate)
        {
            h.Probe("starter", configure: p => p.OnFrameAction = _ => { if (h.Frame == 1) Start(); });
            h.Tick();
        }
        else
        {
            h.Tick();
            Start();
        }

        for (var frame = 2; frame <= 20; frame++)
        {
            if (frame == 4) operation.Finish();
            h.Tick();
        }

        Assert.Equal(expected, host.Marks);
        Assert.Empty(h.Log.Messages(EngineLogLevel.Error));
    }

    private static IEnumerator Build(string name, RoutineHost host, ManualOperation operation)
    {
        return name switch
        {
            "next frame" => Steps(host, new object?[] { null, null }),
            "wait zero seconds" => Steps(host, new WaitSeconds(0f)),
            "scaled wait" => Steps(host, new WaitSeconds(1f)),
            "real wait" => Steps(host, new WaitRealSeconds(1f)),
            "nested" => Outer(host, Inner(host)),
            "nested twice" => Outer(host, Middle(host)),
            "operation" => Steps(host, operation),
            "other routine" => WaitOn(host, host.StartRoutine(Labelled(host, "other", new WaitSeconds(0.5f)))),
            "beside a longer sleeper" => BesideSleeper(host, "long", 2f, 0.5f),
            "beside a shorter sleeper" => BesideSleeper(host, "short", 0.5f, 2f),
            _ => throw new ArgumentException(name),
        };
    }

    private static IEnumerator Steps(RoutineHost host, params object?[] waits) => Labelled(host, null, waits);

    private static IEnumerator Labelled(RoutineHost host, string? prefix, params object?[] waits)
    {
        var label = 'a';
        foreach (var wait in waits)
        {
            host.Mark(prefix ?? (label++).ToString());
            yield return wait;
        }

        host.Mark(prefix is null ? (label++).ToString() : prefix + "-end");
    }

    private static IEnumerator Outer(RoutineHost host, IEnumerator nested)
    {
        host.Mark("outer");
        yield return nested;
        host.Mark("outer-end");
        yield return null;
    }

    private static IEnumerator Middle(RoutineHost host)
    {
        host.Mark("middle");
        yield return Inner(host);
        host.Mark("middle-end");
        yield return null;
    }

    private static IEnumerator Inner(RoutineHost host)
    {
        host.Mark("inner");
        yield return null;
        host.Mark("inner-end");
    }

    private static IEnumerator BesideSleeper(RoutineHost host, string other, float otherSeconds, float seconds)
    {
        host.StartRoutine(Labelled(host, other, new WaitSeconds(otherSeconds)));
        return Steps(host, new WaitSeconds(seconds));
    }

    private static IEnumerator WaitOn(RoutineHost host, Routine other)
    {
        host.Mark("a");
        yield return other;
        host.Mark("b");
    }
}
