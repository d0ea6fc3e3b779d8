using System.Numerics;

namespace Kiv.Engine.UI;

/// <summary>
/// A rectangle anchored in its parent's rectangle (the nearest ancestor with one, or the canvas / screen).
/// Coordinates are pixels with y down; anchors and pivot run from (0,0) top-left to (1,1) bottom-right.
/// The transform's local scale applies about the pivot, so scale tweens shrink and grow the element in place.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 minAnchor = new(0.5f, 0.5f);
    private Vector2 maxAnchor = new(0.5f, 0.5f);
    private Vector2 offset;
    private Vector2 size = new(100f, 100f);
    private Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 MinAnchor
    {
        get => minAnchor;
        set
        {
            minAnchor = value;
            Changed();
        }
    }

    public Vector2 MaxAnchor
    {
        get => maxAnchor;
        set
        {
            maxAnchor = value;
            Changed();
        }
    }

    /// <summary>Offset of the pivot from its anchored point.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            Changed();
        }
    }

    /// <summary>Size beyond the span of the anchors: the whole size when both anchors coincide.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            Changed();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            pivot = value;
            Changed();
        }
    }

    /// <summary>Anchors at the parent's corners with no extra size: the rectangle fills its parent.</summary>
    public UIRect Stretch()
    {
        MinAnchor = Vector2.Zero;
        MaxAnchor = Vector2.One;
        Offset = Vector2.Zero;
        Size = Vector2.Zero;
        return this;
    }

    /// <summary>Where the rectangle is now; canvas roots span the screen.</summary>
    public UIFrame Frame => SceneObject.GetComponent<Canvas>() is not null ? CanvasLayer.RootFrame(SceneObject) : ParentFrame().Child(this);

    internal static UIFrame RootFrame(World world) => UIFrame.Screen(world.Screen.Width, world.Screen.Height);

    private void Changed() => SceneObject.World.MarkSceneChanged();

    private UIFrame ParentFrame()
    {
        for (var p = SceneObject.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is not null) return CanvasLayer.RootFrame(p);
            if (p.GetComponent<UIRect>() is { } rect) return rect.Frame;
        }

        return RootFrame(SceneObject.World);
    }
}
