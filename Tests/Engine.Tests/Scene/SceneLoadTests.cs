/*
 * Checks that loading a registered scene clears out the old roots, spares the kept trees and then
 * runs the new scene's builder. All this happens inside the LoadScene call, so the journal can be
 * read without a tick in between. Started and frame hooks of the new objects still wait for the
 * next tick.
 */
namespace Kiv.Engine.Tests;

public sealed class SceneLoadTests
{
    [Fact]
    public void Loading_a_scene_destroys_every_root_not_kept_and_builds_the_new_one()
    {
        var h = new Harness();
        Probe? kept = null, keptChild = null, keptByChild = null, dropped = null, droppedChild = null;
        h.World.RegisterScene("first", _ =>
        {
            kept = h.Probe("kept");
            kept.SceneObject.KeepAcrossLoads();
            keptChild = h.Probe("keptChild", kept.SceneObject);
            // Keeping a child keeps its whole root tree.
            var holder = h.Probe("holder");
            keptByChild = h.Probe("keptByChild", holder.SceneObject);
            keptByChild.SceneObject.KeepAcrossLoads();
            dropped = h.Probe("dropped");
            droppedChild = h.Probe("droppedChild", dropped.SceneObject);
        });
        h.World.RegisterScene("second", _ => h.Probe("fresh"));

        h.World.LoadScene("first");
        // This tick uses up the starts of the first scene's objects, so that only the fresh one
        // has a start pending after the second load.
        h.Tick();
        h.Drain();
        h.World.LoadScene("second");

        Assert.True(kept.IsAlive());
        Assert.True(keptChild.IsAlive());
        Assert.True(keptByChild.IsAlive());
        // The C# references outlive the destroyed objects, so the test asks IsMissing instead of
        // comparing with null.
        Assert.True(EngineObject.IsMissing(dropped!.SceneObject));
        Assert.True(EngineObject.IsMissing(droppedChild));
        Assert.Equal("second", h.World.ActiveSceneName);
        var log = h.Drain();
        Assert.Contains("dropped.destroyed", log);
        Assert.Contains("droppedChild.destroyed", log);
        Assert.DoesNotContain("kept.destroyed", log);
        Assert.Contains("fresh.created", log);

        h.Tick();
        // Kept objects are not started again, and being older they are updated ahead of the new
        // one.
        Assert.Equal(["fresh.started", "kept.frame", "keptChild.frame", "holder.frame", "keptByChild.frame", "fresh.frame"], h.Drain());
    }

    [Fact]
    public void A_scene_loaded_from_an_update_takes_effect_at_once_and_the_old_objects_are_not_updated_again()
    {
        var h = new Harness();
        h.World.RegisterScene("next", _ => h.Probe("fresh"));
        var loader = h.Probe("loader");
        var later = h.Probe("later");
        h.Tick();
        h.Drain();

        loader.OnFrameAction = _ => h.World.LoadScene("next");
        h.Tick();

        // The loader is destroyed during its own frame hook, and later loses its turn in the same
        // pass, so it has no frame entry. The new scene is built only after both are gone.
        Assert.Equal(["loader.frame", "loader.disabled", "loader.destroyed", "later.disabled", "later.destroyed", "fresh.created", "fresh.enabled"], h.Drain());
        Assert.True(EngineObject.IsMissing(later));
        h.Tick();
        Assert.Equal(["fresh.started", "fresh.frame"], h.Drain());
    }

    [Fact]
    public void An_unknown_scene_is_refused()
    {
        var h = new Harness();
        Assert.Throws<ArgumentException>(() => h.World.LoadScene("nowhere"));
    }
}
