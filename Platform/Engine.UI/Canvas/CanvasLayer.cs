using System.Drawing;
using System.Numerics;

namespace Kiv.Engine.UI;

/// <summary>Per-world list of live canvases; it owns the world's one screen-layer draw hook, and brings in pointer routing and the debug GUI.</summary>
internal sealed class CanvasLayer
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();

    private CanvasLayer(World world)
    {
        this.world = world;
        world.AddDrawLayer(DrawLayer.Screen, Draw);
        PointerRouter.Of(world);
        DebugGui.Of(world);
    }

    /// <summary>Live canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    public static CanvasLayer Of(World world) => world.GetOrAddExtension(static w => new CanvasLayer(w));

    /// <summary>The frame a canvas lays its children out in: the screen, or the scaler's reference space mapped onto it.</summary>
    public static UIFrame RootFrame(SceneObject canvas)
    {
        var screen = canvas.World.Screen;
        if (canvas.GetComponent<CanvasScaler>() is not { IsActiveAndEnabled: true } scaler) return UIFrame.Screen(screen.Width, screen.Height);
        var s = scaler.ScaleFactor(screen.Width, screen.Height);
        return new UIFrame(new RectangleF(0f, 0f, screen.Width / s, screen.Height / s), Matrix3x2.CreateScale(s));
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
        world.MarkSceneChanged();
    }

    /// <summary>Walks a canvas's tree in drawing order, handing each active, enabled graphic its frame.</summary>
    public static void Walk<TState>(Canvas canvas, ref TState state, GraphicVisitor<TState> visit) =>
        Walk(canvas.SceneObject, RootFrame(canvas.SceneObject), ref state, visit, isRoot: true);

    public delegate void GraphicVisitor<TState>(ScreenGraphic graphic, in UIFrame frame, ref TState state);

    private static void Walk<TState>(SceneObject obj, UIFrame parent, ref TState state, GraphicVisitor<TState> visit, bool isRoot)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = obj.Components;
        var frame = parent;
        if (!isRoot)
        {
            // One pass with tests against the sealed types: the first live rect, and none of the object's components a canvas.
            UIRect? rect = null;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed) continue;
                if (c is Canvas) return; // a nested canvas draws itself, or nothing when disabled
                rect ??= c as UIRect;
            }

            if (rect is not null) frame = parent.Child(rect);
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ScreenGraphic { IsActiveAndEnabled: true } graphic) visit(graphic, frame, ref state);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].SceneObject, frame, ref state, visit, isRoot: false);
    }

    private void Draw(IDrawSurface surface)
    {
        for (var i = 0; i < canvases.Count; i++) Walk(canvases[i], ref surface, static (graphic, in frame, ref s) => graphic.Draw(s, frame));
    }
}
