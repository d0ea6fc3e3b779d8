/*
 * Checks the exact frame in which each step of a routine runs, for every kind of wait, at several
 * time scales. A table row holds a routine factory, a time scale and the expected "label@frame"
 * marks; Cases runs each row twice, once started between frames and once from inside an update.
 * The test starts the routine in frame 1, ticks to frame 20 and compares the host's marks as a
 * whole. The iterator methods below the test are the routines under test, and they mark before and
 * after each wait.
 */
using System.Collections;

namespace Kiv.Engine.Tests;

public sealed class RoutineTimingTests
{
    /// <summary>Each case starts its routine in frame 1 (between frames 1 and 2, or inside an update of frame 1), with frames of 0.25 s; the operation finishes before frame 4.</summary>
    private static readonly (Start Start, float TimeScale, string[] Expected)[] Table =
    [
        (new("next frame", (host, _) => Steps(host, new object?[] { null, null })), 1f, ["a@1", "b@2", "c@3"]),
        (new("wait zero seconds", (host, _) => Steps(host, new WaitSeconds(0f))), 1f, ["a@1", "b@2"]),
        (ScaledWait, 1f, ["a@1", "b@5"]),
        (ScaledWait, 0.5f, ["a@1", "b@9"]),
        (ScaledWait, 0f, ["a@1"]),
        (RealWait, 1f, ["a@1", "b@5"]),
        (RealWait, 0.5f, ["a@1", "b@5"]),
        (RealWait, 0f, ["a@1", "b@5"]),
        (new("nested", (host, _) => Outer(host, Inner(host))), 1f, ["outer@1", "inner@1", "inner-end@2", "outer-end@2"]),
        (new("nested twice", (host, _) => Outer(host, Middle(host))), 1f, ["outer@1", "middle@1", "inner@1", "inner-end@2", "middle-end@2", "outer-end@3"]),
        (new("operation", (host, operation) => Steps(host, operation)), 1f, ["a@1", "b@4"]),
        (new("other routine", (host, _) => WaitOn(host, host.StartRoutine(Labelled(host, "other", new WaitSeconds(0.5f))))), 1f, ["other@1", "a@1", "other-end@3", "b@3"]),
        (new("beside a longer sleeper", (host, _) => BesideSleeper(host, "long", 2f, 0.5f)), 1f, ["long@1", "a@1", "b@3", "long-end@9"]),
        (BesideShorter, 1f, ["short@1", "a@1", "short-end@3", "b@9"]),
        (BesideShorter, 0.5f, ["short@1", "a@1", "short-end@5", "b@17"]),
    ];

    /// <summary>
    /// Counts scaled time: 1 s takes four frames of 0.25 s and resumes in frame 5. At half speed it
    /// takes eight and resumes in frame 9, and at scale 0 it does not resume.
    /// </summary>
    private static Start ScaledWait => new("scaled wait", (host, _) => Steps(host, new WaitSeconds(1f)));

    /// <summary>
    /// Ignores the time scale, so all of its rows resume in frame 5.
    /// </summary>
    private static Start RealWait => new("real wait", (host, _) => Steps(host, new WaitRealSeconds(1f)));

    /// <summary>
    /// The routine under test sleeps longer than its neighbour: 2 s ends in frame 9 and 0.5 s in
    /// frame 3, so one waking must not wake the other.
    /// </summary>
    private static Start BesideShorter => new("beside a shorter sleeper", (host, _) => BesideSleeper(host, "short", 0.5f, 2f));

    public static TheoryData<Start, float, bool, string[]> Cases()
    {
        var data = new TheoryData<Start, float, bool, string[]>();
        foreach (var startInUpdate in new[] { false, true })
        {
            foreach (var (start, timeScale, expected) in Table) data.Add(start, timeScale, startInUpdate, expected);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Steps_run_in_the_frames_their_waits_allow(Start start, float timeScale, bool startInUpdate, string[] expected)
    {
        var h = new Harness();
        h.World.Clock.TimeScale = timeScale;
        var host = new SceneObject(h.World, "host").AddComponent<RoutineHost>();
        var operation = new ManualOperation();
        // These marks must exist as soon as StartRoutine returns, before another tick.
        var firstFrame = expected.Where(m => m.EndsWith("@1", StringComparison.Ordinal)).ToArray();
        void Start()
        {
            host.StartRoutine(start.Build(host, operation));
            // The steps of frame 1 ran inside StartRoutine.
            Assert.Equal(firstFrame, host.Marks);
        }

        if (startInUpdate)
        {
            // The probe's action runs every frame, so the check keeps the routine from being
            // started again in later frames.
            h.Probe("starter", configure: p => p.OnFrameAction = _ => { if (h.Frame == 1) Start(); });
            h.Tick();
        }
        else
        {
            h.Tick();
            Start();
        }

        // The latest expected mark is in frame 17; the extra frames would reveal a step too many.
        for (var frame = 2; frame <= 20; frame++)
        {
            // Finished just before frame 4 runs, so the waiting routine goes on in that same
            // frame.
            if (frame == 4) operation.Finish();
            h.Tick();
        }

        Assert.Equal(expected, host.Marks);
        Assert.Empty(h.Log.Messages(EngineLogLevel.Error));
    }

    private static IEnumerator Steps(RoutineHost host, params object?[] waits) => Labelled(host, null, waits);

    private static IEnumerator Labelled(RoutineHost host, string? prefix, params object?[] waits)
    {
        // Without a prefix the marks run a, b, c, one before each wait and one at the end: two
        // waits give three marks. With a prefix the last mark is the prefix plus "-end".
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
        // The nested routine's first step runs in the same frame, and the outer one resumes in the
        // frame in which the nested one ends.
        yield return nested;
        host.Mark("outer-end");
        yield return null;
    }

    private static IEnumerator Middle(RoutineHost host)
    {
        host.Mark("middle");
        yield return Inner(host);
        host.Mark("middle-end");
        // This last wait makes Middle end one frame after its mark: "middle-end" falls in frame 2
        // and "outer-end" only in frame 3. Inner has no such wait, so its caller goes on in the
        // same frame.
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
        // This method is not an iterator, so the sleeper starts while the row is being built. That
        // puts its first mark ahead of "a".
        host.StartRoutine(Labelled(host, other, new WaitSeconds(otherSeconds)));
        return Steps(host, new WaitSeconds(seconds));
    }

    private static IEnumerator WaitOn(RoutineHost host, Routine other)
    {
        host.Mark("a");
        // Waits on a routine that is already running, and resumes in the frame in which it ends.
        yield return other;
        host.Mark("b");
    }

    /// <summary>The routine a row starts, shown by its name.</summary>
    public sealed class Start
    {
        private readonly string name;
        private readonly Func<RoutineHost, ManualOperation, IEnumerator> build;

        internal Start(string name, Func<RoutineHost, ManualOperation, IEnumerator> build)
        {
            this.name = name;
            this.build = build;
        }

        internal IEnumerator Build(RoutineHost host, ManualOperation operation) => build(host, operation);

        public override string ToString() => name;
    }
}
