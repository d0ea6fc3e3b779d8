using System.Numerics;

namespace Kiv.Engine.UI;

/// <summary>
/// A rectangle anchored in its parent's rectangle (the nearest ancestor with one, or the canvas / screen).
/// Coordinates are pixels with y down; anchors and pivot run from (0,0) top-left to (1,1) bottom-right.
/// The transform's local scale applies about the pivot, so scale tweens shrink and grow the element in place.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 MinAnchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 MaxAnchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its anchored point.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Size beyond the span of the anchors: the whole size when both anchors coincide.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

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
    public UIFrame Frame => SceneObject.GetComponent<Canvas>() is not null ? RootFrame(SceneObject.World) : ParentFrame().Child(this);

    internal static UIFrame RootFrame(World world) => UIFrame.Screen(world.Screen.Width, world.Screen.Height);

    private UIFrame ParentFrame()
    {
        for (var p = SceneObject.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is not null) return RootFrame(p.World);
            if (p.GetComponent<UIRect>() is { } rect) return rect.Frame;
        }

        return RootFrame(SceneObject.World);
    }
}
