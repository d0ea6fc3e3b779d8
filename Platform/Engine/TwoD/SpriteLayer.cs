namespace Kiv.Engine;

/// <summary>Per-world list of live sprite visuals; it owns the world draw layer: the main camera's background, then the sprites.</summary>
internal sealed class SpriteLayer
{
    private readonly World world;
    private readonly List<SpriteVisual> visuals = new();
    private readonly List<SpriteVisual> sorted = new();

    private SpriteLayer(World world)
    {
        this.world = world;
        world.AddDrawLayer(DrawLayer.World, Draw);
    }

    public static SpriteLayer Of(World world) => world.GetOrAddExtension(static w => new SpriteLayer(w));

    /// <summary>Drawing order: draw order, then farther (higher z) first, then creation order.</summary>
    public static int Compare(SpriteVisual a, SpriteVisual b)
    {
        var byOrder = a.DrawOrder.CompareTo(b.DrawOrder);
        if (byOrder != 0) return byOrder;
        var byDepth = b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
        return byDepth != 0 ? byDepth : a.Sequence.CompareTo(b.Sequence);
    }

    public void Add(SpriteVisual visual) => visuals.Add(visual);

    public void Remove(SpriteVisual visual) => visuals.Remove(visual);

    private void Draw(IDrawSurface surface)
    {
        if (OrthoCamera.MainOf(world) is not { } camera) return;
        surface.FillRectangle(new System.Drawing.RectangleF(0, 0, surface.Width, surface.Height), camera.Background);
        sorted.Clear();
        sorted.AddRange(visuals);
        sorted.Sort(static (a, b) => Compare(a, b));
        foreach (var visual in sorted)
        {
            try { visual.Draw(surface, camera); }
            catch (Exception e) { EngineLog.Exception(e, $"sprite on {visual.SceneObject.Name} failed to draw"); }
        }
    }
}
