/*
 * Checks which hooks a component receives, and when, as it or its objects are switched on and off.
 * Created and enabled come at once on activation, while started waits for the next frame and comes
 * just before the first update. Created and started come once in a component's life, but enabled
 * and disabled come with each change. The probes write every hook to the harness journal, and
 * Drain returns the entries since the last call.
 */
namespace Kiv.Engine.Tests;

public sealed class ActivationTests
{
    [Fact]
    public void A_component_on_an_inactive_object_is_created_on_first_activation_and_started_the_frame_after()
    {
        var h = new Harness();
        var obj = new SceneObject(h.World, "obj");
        // Comes before AddComponent, so the probe is added to an object that is already inactive
        // and gets no hooks yet.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>(p => p.Journal = h.Journal);
        h.Tick(2);
        Assert.Empty(h.Journal);

        obj.SetActive(true);
        // No tick lies between, so both hooks ran inside SetActive.
        Assert.Equal(["obj.created", "obj.enabled"], h.Drain());

        h.Tick();
        Assert.Equal(["obj.started", "obj.frame"], h.Drain());
        Assert.Equal(1, probe.Frames);
    }

    [Fact]
    public void A_child_of_an_inactive_parent_waits_for_the_parent_and_is_created_once()
    {
        var h = new Harness();
        var parent = new SceneObject(h.World, "parent");
        parent.SetActive(false);
        var child = h.Probe("child", parent);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        // The child's own flag stays true; only the parent's state holds it back.
        Assert.True(child.SceneObject.ActiveSelf);
        Assert.Empty(h.Journal);

        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);

        // Three switches in a row repeat enabled and disabled but not created. Started is missing,
        // as no frame has run yet.
        Assert.Equal(["child.created", "child.enabled", "child.disabled", "child.enabled"], h.Drain());
        h.Tick();
        Assert.Equal(["child.started", "child.frame"], h.Drain());
    }

    [Fact]
    public void Disabling_a_component_or_its_object_stops_its_updates_and_enabling_resumes_them_without_a_second_start()
    {
        var h = new Harness();
        var probe = h.Probe("obj");
        h.Tick();
        h.Drain();

        probe.Enabled = false;
        h.Tick();
        probe.Enabled = true;
        h.Tick();
        probe.SceneObject.SetActive(false);
        h.Tick();
        probe.SceneObject.SetActive(true);
        h.Tick();

        // The two ticks spent disabled add no frame entry, and no second "started" appears.
        Assert.Equal(["obj.disabled", "obj.enabled", "obj.frame", "obj.disabled", "obj.enabled", "obj.frame"], h.Drain());
        // One frame before the journal was drained, plus the two enabled ones.
        Assert.Equal(3, probe.Frames);
    }

    [Fact]
    public void A_component_configured_disabled_is_created_but_not_started_until_enabled()
    {
        var h = new Harness();
        // Set in the configure callback, before creation, so the probe is created but never
        // enabled at this point.
        var probe = h.Probe("obj", configure: p => p.Enabled = false);
        h.Tick(2);
        Assert.Equal(["obj.created"], h.Drain());
        Assert.False(probe.IsActiveAndEnabled);

        probe.Enabled = true;
        h.Tick();

        Assert.Equal(["obj.enabled", "obj.started", "obj.frame"], h.Drain());
    }

    [Fact]
    public void A_component_disabled_by_an_earlier_one_in_the_same_frame_is_not_updated()
    {
        var h = new Harness();
        var first = h.Probe("first");
        var second = h.Probe("second");
        h.Tick();

        // The first probe runs earlier in the frame, so the second is switched off before its turn
        // and stays at one frame.
        first.OnFrameAction = _ => second.SceneObject.SetActive(false);
        h.Tick();

        Assert.Equal(2, first.Frames);
        Assert.Equal(1, second.Frames);
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_deactivates_it()
    {
        var h = new Harness();
        var hidden = new SceneObject(h.World, "hidden");
        hidden.SetActive(false);
        var probe = h.Probe("obj");
        h.Tick();
        h.Drain();

        // Changing the parent is enough: the object's own flag is not touched, yet the probe gets
        // its disabled hook.
        probe.Transform.SetParent(hidden.Transform);
        h.Tick();

        Assert.Equal(["obj.disabled"], h.Drain());
        Assert.False(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void A_component_added_by_a_hook_during_activation_is_created_and_enabled_once()
    {
        var h = new Harness();
        var obj = new SceneObject(h.World, "obj");
        obj.SetActive(false);
        obj.AddComponent<Probe>(p =>
        {
            p.Journal = h.Journal;
            // Adds a component to the object while SetActive is still working through it.
            p.OnCreatedAction = self => self.SceneObject.AddComponent<Probe>(added => added.Journal = h.Journal);
        });

        obj.SetActive(true);

        // Both probes sit on the same object and so write the same name. Both are created before
        // either is enabled, and neither is handled twice.
        Assert.Equal(["obj.created", "obj.created", "obj.enabled", "obj.enabled"], h.Drain());
    }
}
