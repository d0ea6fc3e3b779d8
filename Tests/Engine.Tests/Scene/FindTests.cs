/*
 * Checks how scene objects and components are looked up, using small hierarchies built in a fresh
 * harness world. The static search by name skips objects that are inactive, whether switched off
 * themselves or through a parent, while FindChild looks one level down and ignores activity. Where
 * several candidates match, the earliest created wins, so the order of the setup lines is part of
 * what is tested.
 */
namespace Kiv.Engine.Tests;

public sealed class FindTests
{
    [Fact]
    public void Find_sees_active_objects_anywhere_while_FindChild_sees_direct_children_even_inactive()
    {
        var h = new Harness();
        var root = new SceneObject(h.World, "root");
        var hidden = new SceneObject(h.World, "hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        var shown = new SceneObject(h.World, "shown");
        shown.Transform.SetParent(root.Transform);
        var deep = new SceneObject(h.World, "deep");
        deep.Transform.SetParent(shown.Transform);
        // This object is itself left switched on; only its parent is off, so the null result below
        // shows that activity is judged through the ancestors.
        var underHidden = new SceneObject(h.World, "underHidden");
        underHidden.Transform.SetParent(hidden.Transform);

        Assert.Null(SceneObject.Find("hidden"));
        Assert.Null(SceneObject.Find("underHidden"));
        Assert.Same(deep, SceneObject.Find("deep"));
        Assert.Same(hidden, root.FindChild("hidden"));
        Assert.Same(shown, root.FindChild("shown"));
        Assert.Null(root.FindChild("deep"));
        Assert.Same(root, deep.Root);
        Assert.Same(shown, deep.Parent);
    }

    [Fact]
    public void Find_returns_the_first_active_object_of_the_name_and_forgets_destroyed_ones()
    {
        var h = new Harness();
        var first = new SceneObject(h.World, "twin");
        var second = new SceneObject(h.World, "twin");

        Assert.Same(first, SceneObject.Find("twin"));
        EngineObject.Destroy(first);
        // Destroy is deferred: the object stays findable until the tick has run, and only then
        // does the second twin take over.
        Assert.Same(first, SceneObject.Find("twin"));
        h.Tick();
        Assert.Same(second, SceneObject.Find("twin"));
    }

    [Fact]
    public void Component_lookups_respect_types_interfaces_and_activity()
    {
        var h = new Harness();
        var a = h.Probe("a");
        var b = h.Probe("b");
        var host = a.SceneObject.AddComponent<RoutineHost>();
        var hiddenChild = h.Probe("hiddenChild", b.SceneObject);
        hiddenChild.SceneObject.SetActive(false);
        var list = new List<Probe>();

        Assert.Same(host, a.SceneObject.GetComponent<RoutineHost>());
        // Both components match the base type, so the one added first is returned.
        Assert.Same(a, host.GetComponent<Component>());
        Assert.Same(a, h.World.FindFirst<Probe>());
        h.World.FindAll(list);
        Assert.Equal([a, b], list);
        // The search begins with the object itself, so b's own probe is found before any child is
        // considered.
        Assert.Same(b, b.SceneObject.GetComponentInChildren<Probe>());
        Assert.Null(hiddenChild.SceneObject.GetComponentInChildren<Probe>());
        Assert.Same(hiddenChild, hiddenChild.SceneObject.GetComponentInChildren<Probe>(includeInactive: true));
    }
}
