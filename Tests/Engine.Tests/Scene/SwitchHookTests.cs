/*
 * Checks which switch and frame hooks run when objects are turned off and on, using small private
 * components that override one hook, two or none. The components record calls in a journal or a
 * counter, and the tests compare these with the expected number of runs. Further tests cover
 * changes made from inside a hook while the switch is still under way, and the memory that a
 * switch allocates.
 */
namespace Kiv.Engine.Tests;

/// <summary>Components that override few or none of the hooks: objects switched off and on, and the update pass.</summary>
public sealed class SwitchHookTests
{
    /// <summary>A component next to a frame counter, and the hooks it writes over creation and two off-and-on cycles.</summary>
    public static TheoryData<string, Action<SceneObject, List<string>>, string[]> Kinds => new()
    {
        { "no switch hook", (_, _) => { }, [] },
        { "enabled hook only", (o, j) => o.AddComponent<EnabledOnly>(c => c.Journal = j), ["enabled", "enabled", "enabled"] },
        { "disabled hook inherited", (o, j) => o.AddComponent<DisabledHeir>(c => c.Journal = j), ["disabled", "disabled"] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Hooks_run_as_overridden_and_updates_stop_while_off(string kind, Action<SceneObject, List<string>> add, string[] journal)
    {
        _ = kind;
        var h = new Harness();
        var obj = new SceneObject(h.World, "obj");
        add(obj, h.Journal);
        // Its frame count shows whether the object gets updates, also in the row where no other
        // component was added.
        var counter = obj.AddComponent<Counter>();
        h.Tick();

        for (var cycle = 0; cycle < 2; cycle++)
        {
            obj.SetActive(false);
            h.Tick();
            obj.SetActive(true);
            h.Tick();
        }

        Assert.Equal(journal, h.Drain());
        // One frame before the loop and one in the switched-on half of each of the two cycles; the
        // ticks while off add none.
        Assert.Equal(3, counter.Frames);
    }

    [Fact]
    public void A_component_without_hooks_stays_off_when_an_earlier_enabled_hook_switches_its_object_off_again()
    {
        var h = new Harness();
        var obj = new SceneObject(h.World, "obj");
        // Added before the counter, so its hook runs first. The first enabling passes; the second
        // one, during the later SetActive(true), turns the object off before the counter has been
        // switched on.
        obj.AddComponent<EnabledOnly>(c => c.OnEnabledAction = self =>
        {
            if (self.Enables == 2) self.SceneObject.SetActive(false);
        });
        var counter = obj.AddComponent<Counter>();
        h.Tick();
        obj.SetActive(false);
        h.Tick();

        obj.SetActive(true);
        h.Tick();
        Assert.False(obj.ActiveSelf);
        // Still the one frame from the first tick: the activation that was under way must not
        // leave the counter running on an inactive object.
        Assert.Equal(1, counter.Frames);

        // This is the third enabling, so the action lets it pass and updates resume.
        obj.SetActive(true);
        h.Tick();
        Assert.Equal(2, counter.Frames);
    }

    [Fact]
    public void A_frame_hook_inherited_from_a_base_runs_every_frame_beside_components_without_one()
    {
        var h = new Harness();
        var obj = new SceneObject(h.World, "obj");
        obj.AddComponent<EnabledOnly>();
        var heir = obj.AddComponent<CounterHeir>();
        obj.AddComponent<DisabledHeir>();
        var counter = obj.AddComponent<Counter>();

        h.Tick(3);

        // CounterHeir declares no hook itself, so looking only at a component's own type for
        // overrides would leave its count at 0.
        Assert.Equal((3, 3), (heir.Frames, counter.Frames));
    }

    [Fact]
    public void Switching_an_object_with_children_off_and_on_allocates_nothing()
    {
        var h = new Harness();
        var root = new SceneObject(h.World, "root");
        root.AddComponent<Counter>();
        for (var i = 0; i < 3; i++)
        {
            var child = new SceneObject(h.World, "child" + i);
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Counter>();
            // This component only counts its hooks. One that writes to a journal would grow a list
            // and spoil the measurement.
            child.AddComponent<SwitchCounter>();
        }

        h.Tick();
        // One full cycle before measuring, so that work done only on the first switch is not
        // counted.
        root.SetActive(false);
        root.SetActive(true);

        // The counter belongs to the current thread, so tests running in parallel on other threads
        // do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var cycle = 0; cycle < 10; cycle++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_child_that_leaves_its_parent_while_switched_off_does_not_keep_a_sibling_on()
    {
        var h = new Harness();
        var parent = new SceneObject(h.World, "parent");
        var children = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var child = new SceneObject(h.World, "child" + i);
            child.Transform.SetParent(parent.Transform);
            children.Add(child);
        }

        children[0].AddComponent<Leaver>();
        h.Tick();

        // The first child leaves the parent's child list in the middle of this call, which moves
        // the second child to index 0. A plain walk by index would then step over the second child
        // and leave it on.
        parent.SetActive(false);

        // The child that left is now a root object and active in its own right; its two former
        // siblings follow the parent.
        Assert.Equal([true, false, false], children.Select(c => c.ActiveInHierarchy));
    }

    /// <summary>
    /// Left unsealed so that CounterHeir can inherit the frame hook.
    /// </summary>
    private class Counter : Component
    {
        public int Frames { get; private set; }

        protected override void OnFrame() => Frames++;
    }

    private sealed class CounterHeir : Counter
    {
    }

    private sealed class EnabledOnly : Component
    {
        public List<string> Journal { get; set; } = new();

        public Action<EnabledOnly>? OnEnabledAction { get; set; }

        public int Enables { get; private set; }

        protected override void OnEnabled()
        {
            // Counted before the action is invoked, so the action sees the number of the current
            // enabling, starting at 1.
            Enables++;
            Journal.Add("enabled");
            OnEnabledAction?.Invoke(this);
        }
    }

    /// <summary>
    /// Holds the override for DisabledHeir, which must react to being disabled without declaring
    /// the hook itself.
    /// </summary>
    private class DisabledBase : Component
    {
        public List<string> Journal { get; set; } = new();

        protected override void OnDisabled() => Journal.Add("disabled");
    }

    private sealed class DisabledHeir : DisabledBase
    {
    }

    private sealed class SwitchCounter : Component
    {
        public int Switches { get; private set; }

        protected override void OnEnabled() => Switches++;

        protected override void OnDisabled() => Switches++;
    }

    /// <summary>Moves its object to the root when switched off, shifting its later siblings down.</summary>
    private sealed class Leaver : Component
    {
        protected override void OnDisabled() => SceneObject.Transform.SetParent(null);
    }
}
