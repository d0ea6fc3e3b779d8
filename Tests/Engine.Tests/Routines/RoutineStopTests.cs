/*
 * Checks each way a routine can end early: stopped by handle, enumerator or name, ended with its
 * component or object, stopped from inside, or failed by an exception. RoutineHost supplies
 * routines that write "label@frame" marks, and the tests compare those marks with the frames in
 * which a step was due. StartRoutine runs the first step at once, so a routine started after frame
 * 1 marks frame 1 and then one mark per Tick. A second routine beside the first often shows that
 * only the intended one ended.
 */
using System.Collections;

namespace Kiv.Engine.Tests;

public sealed class RoutineStopTests
{
    /// <summary>What the stop does to the "loop" routine (last frame it steps) and whether "other" on the same component keeps going.</summary>
    public static TheoryData<Stop, int, bool> Cases => new()
    {
        { new("by handle", s => s.Host.StopRoutine(s.Handle)), 3, true },
        { new("by enumerator", s => s.Host.StopRoutine(s.Loop)), 3, true },
        { new("by method name", s => s.Host.StopRoutine(nameof(RoutineHost.Loop)), byName: true), 3, true },
        { new("all", s => s.Host.StopAllRoutines()), 3, false },
        // Destruction completes at the end of the next frame: the routine still steps in it.
        { new("destroy the component", s => EngineObject.Destroy(s.Host)), 4, false },
        { new("destroy the object", s => EngineObject.Destroy(s.Host.SceneObject)), 4, false },
        { new("deactivate the object", s => s.Host.SceneObject.SetActive(false), deactivates: true), 3, false },
        { new("deactivate the parent", s => s.Host.SceneObject.Parent!.SetActive(false), deactivates: true), 3, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stopped_routine_never_steps_again(Stop stop, int lastFrame, bool otherKeepsGoing)
    {
        var h = new Harness();
        var parent = new SceneObject(h.World, "parent");
        var obj = new SceneObject(h.World, "host");
        // The parent is there for the row that deactivates it and leaves the host's own active
        // flag alone.
        obj.Transform.SetParent(parent.Transform);
        var host = obj.AddComponent<RoutineHost>();
        h.Tick();

        // Creating the enumerator runs none of its body. When the start is by name this one stays
        // unused and leaves no marks.
        var loop = host.Loop();
        var handle = stop.ByName ? host.StartRoutine(nameof(RoutineHost.Loop)) : host.StartRoutine(loop);
        host.StartRoutine(host.Other());
        // Runs frames 2 and 3, so "loop" has marked 1, 2 and 3 when the stop is applied.
        h.Tick(2);

        stop.Apply(new Stopped(host, handle, loop));

        // Runs frames 4 to 6. A destroyed host still steps in frame 4, which is why those rows
        // expect 4 as the last frame.
        h.Tick(3);
        if (stop.Deactivates)
        {
            // Reactivation does not bring a routine back.
            obj.SetActive(true);
            // Both are activated because the row may have switched off either one; activating an
            // object that is already active does no harm here.
            parent.SetActive(true);
            h.Tick(2);
        }

        var loopFrames = host.Marks.Where(m => m.StartsWith("loop@", StringComparison.Ordinal)).ToArray();
        // Compares the full list of frames, so a skipped or doubled step fails as well as a late
        // one.
        Assert.Equal(Enumerable.Range(1, lastFrame).Select(f => "loop@" + f), loopFrames);
        // Looks for a mark in the latest frame: 6, or 8 for the rows that reactivate.
        Assert.Equal(otherKeepsGoing, host.Marks.Contains("other@" + h.Frame));
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Stopping_one_name_leaves_routines_of_other_names_and_the_handle_reports_done()
    {
        var h = new Harness();
        var host = new SceneObject(h.World, "host").AddComponent<RoutineHost>();
        var a = host.StartRoutine(nameof(RoutineHost.Loop));
        var b = host.StartRoutine(nameof(RoutineHost.Loop));
        var other = host.StartRoutine(nameof(RoutineHost.Other));

        // One call ends both routines started under this name.
        host.StopRoutine(nameof(RoutineHost.Loop));

        Assert.True(a.IsDone);
        Assert.True(b.IsDone);
        Assert.False(other.IsDone);
    }

    [Fact]
    public void A_routine_that_stops_itself_mid_step_ends_there()
    {
        var h = new Harness();
        var host = new SceneObject(h.World, "host").AddComponent<RoutineHost>();
        host.StartRoutine(StopsItself(host));
        h.Tick(3);

        // No tick came before the start, so the first mark is in frame 0. StopAllRoutines cannot
        // cut the running step short; the step goes on to its next yield and is not resumed from
        // there.
        Assert.Equal(["a@0", "b@1"], host.Marks);
    }

    [Fact]
    public void A_throwing_step_ends_only_its_routine_and_is_logged_with_its_stack()
    {
        var h = new Harness();
        var probe = h.Probe("probe");
        var host = probe.SceneObject.AddComponent<RoutineHost>();
        h.Tick();

        var failing = host.StartRoutine(host.Throwing());
        var other = host.StartRoutine(host.Other());
        // The exception comes in frame 2. The ticks run on to frame 4 to show that the other
        // routine and the probe are not disturbed.
        h.Tick(3);

        Assert.True(failing.IsDone);
        Assert.Equal("routine step failure", failing.Error);
        Assert.False(other.IsDone);
        Assert.Contains("other@4", host.Marks);
        Assert.Equal(4, probe.Frames);
        var error = Assert.Single(h.Log.Messages(EngineLogLevel.Error));
        Assert.Contains("routine step failure", error);
        // The method name can only come from the stack trace, as the exception's message does not
        // hold it.
        Assert.Contains(nameof(RoutineHost.Throwing), error);
        Assert.Contains(" at ", error);
    }

    [Fact]
    public void An_operation_that_throws_when_asked_ends_only_the_routine_waiting_on_it()
    {
        var h = new Harness();
        var host = new SceneObject(h.World, "host").AddComponent<RoutineHost>();
        var failing = host.StartRoutine(WaitOn(new BrokenOperation()));
        var other = host.StartRoutine(host.Other());

        // Two ticks but a single logged error, so the failed routine is not asked again.
        h.Tick(2);

        Assert.True(failing.IsDone);
        Assert.Equal("broken operation", failing.Error);
        Assert.Contains("broken operation", Assert.Single(h.Log.Messages(EngineLogLevel.Error)));
        Assert.False(other.IsDone);
        Assert.Contains("other@2", host.Marks);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var h = new Harness();
        var obj = new SceneObject(h.World, "host");
        var host = obj.AddComponent<RoutineHost>();
        obj.SetActive(false);

        var routine = host.StartRoutine(host.Loop());

        // The caller still gets a handle, already done, and not even the first step has run.
        Assert.True(routine.IsDone);
        Assert.Empty(host.Marks);
    }

    private static IEnumerator WaitOn(IPendingOperation operation)
    {
        yield return operation;
    }

    private static IEnumerator StopsItself(RoutineHost host)
    {
        host.Mark("a");
        yield return null;
        host.Mark("b");
        host.StopAllRoutines();
        yield return null;
        // Reaching this mark would mean that the routine was resumed after stopping itself.
        host.Mark("never");
    }

    private sealed class BrokenOperation : IPendingOperation
    {
        /// <summary>
        /// Throws from the getter, so the failure arises while the engine polls the operation and
        /// not inside the routine's own code.
        /// </summary>
        public bool IsDone => throw new InvalidOperationException("broken operation");

        public string? Error => null;
    }

    /// <summary>
    /// Carries the handle and the enumerator together, so that each row can pick the one its stop
    /// needs.
    /// </summary>
    internal sealed record Stopped(RoutineHost Host, Routine Handle, IEnumerator Loop);

    /// <summary>One way of stopping the "loop" routine, shown by its name.</summary>
    public sealed class Stop
    {
        private readonly string name;
        private readonly Action<Stopped> apply;

        internal Stop(string name, Action<Stopped> apply, bool byName = false, bool deactivates = false)
        {
            this.name = name;
            this.apply = apply;
            ByName = byName;
            Deactivates = deactivates;
        }

        /// <summary>Started by method name, so that a stop by name can find it.</summary>
        internal bool ByName { get; }

        /// <summary>Leaves the object inactive: the test reactivates it to show the routine stays stopped.</summary>
        internal bool Deactivates { get; }

        internal void Apply(Stopped routine) => apply(routine);

        /// <summary>
        /// Gives the test case a readable name in place of the type name.
        /// </summary>
        public override string ToString() => name;
    }
}
