namespace Kiv.Engine.UI;

/// <summary>Per-world list of live canvases; it owns the world's one screen-layer draw hook.</summary>
internal sealed class CanvasLayer
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();

    public CanvasLayer(World world)
    {
        this.world = world;
        world.AddDrawLayer(DrawLayer.Screen, Draw);
    }

    public void Add(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvases.Add(canvas);
        Reorder();
    }

    public void Remove(Canvas canvas) => canvases.Remove(canvas);

    // Stable, so canvases of equal order keep the order they were enabled in.
    public void Reorder()
    {
        var sorted = canvases.OrderBy(static c => c.SortOrder).ToArray();
        canvases.Clear();
        canvases.AddRange(sorted);
    }

    private void Draw(IDrawSurface surface)
    {
        var root = UIRect.RootFrame(world);
        for (var i = 0; i < canvases.Count; i++) DrawTree(canvases[i].SceneObject, root, surface, isRoot: true);
    }

    private void DrawTree(SceneObject obj, UIFrame parent, IDrawSurface surface, bool isRoot)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (!isRoot && obj.GetComponent<Canvas>() is not null) return; // a nested canvas draws itself, or nothing when disabled

        var frame = !isRoot && obj.GetComponent<UIRect>() is { } rect ? parent.Child(rect) : parent;

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ScreenGraphic { IsActiveAndEnabled: true } graphic) graphic.Draw(surface, frame);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) DrawTree(children[i].SceneObject, frame, surface, isRoot: false);
    }
}
