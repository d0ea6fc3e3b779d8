namespace Kiv.Engine.UI;

/// <summary>Root of a screen-space UI tree: its subtree is drawn over the world, in hierarchy order (later siblings on top).</summary>
public sealed class Canvas : Component
{
    private int sortOrder;

    /// <summary>Canvases draw in ascending order; equal orders keep the order they were enabled in.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (IsActiveAndEnabled) Layer.Reorder();
        }
    }

    private CanvasLayer Layer => CanvasLayer.Of(SceneObject.World);

    protected override void OnEnabled() => Layer.Add(this);

    protected override void OnDisabled() => Layer.Remove(this);
}
