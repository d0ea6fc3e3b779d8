/*
 * Checks the delayed destruction of objects and components. Destroy only marks its target; the
 * target keeps working until the end of the frame, when the destroy hooks run and it counts as
 * missing. The tests therefore call Destroy, then Tick, and then look at the probes' frame counts
 * and at the journal the harness shares with them. Drain empties that journal between steps, so
 * that later checks see new entries only.
 */
namespace Kiv.Engine.Tests;

public sealed class DestructionTests
{
    [Fact]
    public void A_destroyed_object_stays_alive_until_the_end_of_the_frame_then_its_subtree_is_missing()
    {
        var h = new Harness();
        var root = h.Probe("root");
        var child = h.Probe("child", root.SceneObject);
        var grandchild = h.Probe("grandchild", child.SceneObject);
        var bystander = h.Probe("bystander");
        bool? aliveLaterInFrame = null;
        // Only the first answer after a reset to null is kept. The bystander is created last and
        // so runs after the root, which lets it look at the tree once the root has asked to be
        // destroyed.
        bystander.OnFrameAction = _ => aliveLaterInFrame ??= root.SceneObject.IsAlive() && grandchild.IsAlive();
        h.Tick();
        h.Drain();

        root.OnFrameAction = p =>
        {
            // Fires during the second tick, since the first one is used up to get every probe
            // started.
            if (p.Frames == 2) EngineObject.Destroy(p.SceneObject);
        };
        // The first tick already stored an answer, which would otherwise hide the one from the
        // frame under test.
        aliveLaterInFrame = null;
        h.Tick();

        Assert.True(aliveLaterInFrame);
        Assert.True(EngineObject.IsMissing(root.SceneObject));
        Assert.True(EngineObject.IsMissing(child.SceneObject));
        Assert.True(EngineObject.IsMissing(grandchild.SceneObject));
        Assert.True(EngineObject.IsMissing(grandchild));
        Assert.False(bystander.SceneObject.IsPendingDestroy);
        // Sorted before comparing, so the test does not fix the order of destruction within the
        // subtree.
        var destroyed = h.Drain().Where(e => e.EndsWith(".destroyed", StringComparison.Ordinal)).Order().ToArray();
        Assert.Equal(["child.destroyed", "grandchild.destroyed", "root.destroyed"], destroyed);
        Assert.Null(h.World.Find("child"));

        // Counts of 2 show that the whole subtree ran in the frame of its destruction and in none
        // after it.
        h.Tick(2);
        Assert.Equal(2, root.Frames);
        Assert.Equal(2, child.Frames);
        Assert.Equal(2, grandchild.Frames);
        Assert.DoesNotContain(h.Drain(), e => !e.StartsWith("bystander.", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_stops_updating_it()
    {
        var h = new Harness();
        var probe = h.Probe("obj");
        h.Tick();

        EngineObject.Destroy(probe);
        // Until the next frame ends the component is pending but alive, and GetComponent still
        // returns it.
        Assert.True(probe.IsAlive());
        Assert.True(probe.IsPendingDestroy);
        Assert.Same(probe, probe.SceneObject.GetComponent<Probe>());
        h.Tick();
        h.Tick();

        Assert.True(EngineObject.IsMissing(probe));
        Assert.True(probe.SceneObject.IsAlive());
        Assert.Null(probe.SceneObject.GetComponent<Probe>());
        // One frame comes from before Destroy and one from the tick that completes it; the last
        // tick adds none.
        Assert.Equal(2, probe.Frames);
        Assert.Equal(["obj.created", "obj.enabled", "obj.started", "obj.frame", "obj.frame", "obj.disabled", "obj.destroyed"], h.Journal);
    }

    [Fact]
    public void Destroy_hooks_that_destroy_more_complete_in_the_same_frame()
    {
        var h = new Harness();
        var first = h.Probe("first");
        var second = h.Probe("second");
        // The target is set in the configure callback, so it is in place before any hook runs.
        first.SceneObject.AddComponent<DestroysOnDestroy>(d => d.Target = second.SceneObject);
        h.Tick();

        EngineObject.Destroy(first.SceneObject);
        h.Tick();

        Assert.True(EngineObject.IsMissing(second.SceneObject));
        // The second object is destroyed from within the first one's destroy hook, and a single
        // tick must finish both, with the hook running once.
        Assert.Equal(1, h.Journal.Count(e => e == "second.destroyed"));
    }

    [Fact]
    public void A_component_never_created_gets_no_destroy_hook()
    {
        var h = new Harness();
        var obj = new SceneObject(h.World, "sleeping");
        // Must come before AddComponent: on an active object the probe would be created at once
        // and would then be due a destroy hook.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>(p => p.Journal = h.Journal);

        EngineObject.Destroy(obj);
        h.Tick();

        Assert.True(EngineObject.IsMissing(probe));
        Assert.Empty(h.Journal);
    }

    [Fact]
    public void Missing_means_null_or_destroyed_and_destroying_a_missing_object_is_harmless()
    {
        var h = new Harness();
        var obj = new SceneObject(h.World, "obj");

        Assert.True(EngineObject.IsMissing(null));
        Assert.False(((EngineObject?)null).IsAlive());
        Assert.False(EngineObject.IsMissing(obj));

        EngineObject.Destroy(obj);
        // Repeated calls are covered in both states: while destruction is pending, and below once
        // it has completed.
        EngineObject.Destroy(obj);
        h.Tick();
        EngineObject.Destroy(obj);
        EngineObject.Destroy(null);
        h.Tick();

        Assert.True(EngineObject.IsMissing(obj));
        Assert.Equal(0, h.World.ObjectCount);
        // A destroyed object refuses new components by throwing, unlike Destroy, which accepts it
        // quietly.
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Probe>());
    }

    private sealed class DestroysOnDestroy : Component
    {
        public SceneObject? Target { get; set; }

        /// <summary>
        /// Runs while the engine is already destroying, which makes this a nested request.
        /// </summary>
        protected override void OnDestroyed() => EngineObject.Destroy(Target);
    }
}
