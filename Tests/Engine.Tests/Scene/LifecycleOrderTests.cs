/*
 * Pins the order in which the world runs component hooks within a frame and across frames. Probes
 * write their hooks to the harness journal, Tick advances a frame, and Drain empties the journal
 * so that an assertion sees only the entries since the previous drain. On an active object the
 * created and enabled hooks run inside AddComponent, whereas started and frame hooks wait for a
 * tick, in which pending starts run ahead of the updates.
 */
namespace Kiv.Engine.Tests;

public sealed class LifecycleOrderTests
{
    [Fact]
    public void Objects_built_before_the_first_frame_are_created_at_once_and_started_then_updated_in_creation_order()
    {
        var h = new Harness();
        h.Probe("a");
        h.Probe("b");
        Assert.Equal(["a.created", "a.enabled", "b.created", "b.enabled"], h.Drain());

        h.Tick();
        Assert.Equal(["a.started", "b.started", "a.frame", "b.frame"], h.Drain());

        h.Tick();
        Assert.Equal(["a.frame", "b.frame"], h.Drain());
    }

    [Fact]
    public void An_object_created_during_an_update_is_created_at_once_and_started_and_updated_next_frame()
    {
        var h = new Harness();
        var a = h.Probe("a");
        h.Probe("b");
        h.Tick();
        h.Drain();

        a.OnFrameAction = p =>
        {
            // The first tick ran before this action was attached, so a count of 2 means the tick
            // that follows; without the guard, later frames would create more objects.
            if (p.Frames == 2) h.Probe("c");
        };
        h.Tick();
        // Creation falls between the updates of a and b, but c has no frame entry: a pass already
        // running does not take in new components.
        Assert.Equal(["a.frame", "c.created", "c.enabled", "b.frame"], h.Drain());

        h.Tick();
        Assert.Equal(["c.started", "a.frame", "b.frame", "c.frame"], h.Drain());
    }

    [Fact]
    public void An_object_created_during_a_start_is_started_and_updated_in_the_same_frame()
    {
        var h = new Harness();
        // When c is created b has yet to start, so c joins the end of the same start pass and is
        // ready for that frame's updates.
        h.Probe("a", configure: p => p.OnStartedAction = _ => h.Probe("c"));
        h.Probe("b");
        h.Drain();

        h.Tick();

        Assert.Equal(["a.started", "c.created", "c.enabled", "b.started", "c.started", "a.frame", "b.frame", "c.frame"], h.Drain());
    }

    [Fact]
    public void An_object_created_after_the_updates_waits_for_the_next_frame()
    {
        var h = new Harness();
        h.Probe("a");
        h.World.AddStage(FrameStage.Tweens, () =>
        {
            // Tweens run after the component updates, so an object made here has missed both the
            // start and update passes of frame 1.
            if (h.Frame == 1) h.Probe("late");
        });

        h.Tick();
        Assert.Equal(["a.created", "a.enabled", "a.started", "a.frame", "late.created", "late.enabled"], h.Drain());

        h.Tick();
        Assert.Equal(["late.started", "a.frame", "late.frame"], h.Drain());
    }

    [Fact]
    public void A_component_started_late_is_still_updated_in_creation_order()
    {
        var h = new Harness();
        var sleeper = new SceneObject(h.World, "early");
        sleeper.SetActive(false);
        // The object is inactive, so even the created hook is held back until it is switched on
        // below.
        sleeper.AddComponent<Probe>(p => p.Journal = h.Journal);
        h.Probe("middle");
        h.Probe("late");
        h.Tick();
        h.Drain();

        sleeper.SetActive(true);
        h.Tick();

        // The other two have already run a frame, yet early is updated first, because position
        // follows creation and not the time of starting.
        Assert.Equal(["early.created", "early.enabled", "early.started", "early.frame", "middle.frame", "late.frame"], h.Drain());
    }

    [Fact]
    public void The_configure_callback_runs_before_the_created_hook()
    {
        var h = new Harness();
        string? seen = null;
        var obj = new SceneObject(h.World, "obj");

        obj.AddComponent<Probe>(p =>
        {
            p.Journal = h.Journal;
            // The action is assigned inside the callback; had the created hook run earlier, it
            // would have found null and left seen unset.
            p.OnCreatedAction = _ => seen = "configured";
        });

        Assert.Equal("configured", seen);
    }

    [Fact]
    public void A_failing_hook_is_logged_with_its_stack_and_the_loop_goes_on()
    {
        var h = new Harness();
        var failing = h.Probe("failing", configure: p => p.ThrowInFrame = true);
        var next = h.Probe("next");

        h.Tick(3);

        // The probe counts before it throws, so 3 shows that it is called again after each
        // failure.
        Assert.Equal(3, failing.Frames);
        Assert.Equal(3, next.Frames);
        var errors = h.Log.Messages(EngineLogLevel.Error);
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("probe frame failure", e));
        Assert.All(errors, e => Assert.Contains(nameof(Probe) + ".OnFrame", e));
    }

    [Fact]
    public void The_stages_run_in_frame_order()
    {
        var h = new Harness();
        foreach (var stage in Enum.GetValues<FrameStage>()) h.World.AddStage(stage, () => h.Journal.Add(stage.ToString()));
        var routineHost = h.Probe("obj").SceneObject.AddComponent<RoutineHost>();
        routineHost.StartRoutine(routineHost.Loop());
        routineHost.Marks = h.Journal;
        h.Drain();

        h.Tick();

        // Starts and updates fall between Pointer and Tasks, and the routine's step falls between
        // Tasks and Tweens.
        Assert.Equal(["Pointer", "obj.started", "obj.frame", "Tasks", "loop@1", "Tweens", "Content"], h.Drain());
    }

    [Fact]
    public void An_extension_is_made_once_per_world()
    {
        var h = new Harness();
        var made = 0;

        var first = h.World.GetOrAddExtension(_ => new List<int> { ++made });
        // A second run of the factory would raise the counter to 2 and return a different list, so
        // both assertions would fail.
        var second = h.World.GetOrAddExtension(_ => new List<int> { ++made });

        Assert.Same(first, second);
        Assert.Equal(1, made);
    }
}
