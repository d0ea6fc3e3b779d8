using System.Runtime.InteropServices;

namespace Kiv.Engine;

/// <summary>
/// Per-world list of live sprite visuals, kept in drawing order; it owns the world draw layer: the main camera's
/// background, then the sprites. Orders rarely change between frames: a frame whose scene did not move on since the
/// last one keeps the order as it is, any other checks it in one pass and sorts only when a pair is out of it.
/// </summary>
internal sealed class SpriteLayer
{
    private const int RunLength = 64;

    private static readonly Comparison<SpriteVisual> Order = Compare;

    private readonly World world;
    private readonly List<SpriteVisual> visuals = new();
    private readonly SpritePlacement[] placed = new SpritePlacement[RunLength];
    private readonly int[] placedOwners = new int[RunLength];
    private long orderedAt = -1;
    private int drawCursor;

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

    public void Add(SpriteVisual visual)
    {
        visuals.Add(visual);
        orderedAt = -1;
    }

    public void Remove(SpriteVisual visual) => visuals.Remove(visual);

    private void Draw(IDrawSurface surface)
    {
        if (OrthoCamera.MainOf(world) is not { } camera) return;
        surface.FillRectangle(new System.Drawing.RectangleF(0, 0, surface.Width, surface.Height), camera.Background);
        if (orderedAt != world.SceneVersion)
        {
            if (!InOrder()) visuals.Sort(Order);
            orderedAt = world.SceneVersion;
        }

        var view = camera.View;
        var next = 0;
        while (next < visuals.Count)
        {
            try
            {
                next = DrawFrom(next, surface, view);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"sprite on {visuals[drawCursor].SceneObject.Name} failed to draw");
                next = drawCursor + 1;
            }
        }
    }

    // Kept free of exception handling so the loop stays in registers; a failure leaves its index in drawCursor.
    // Sprites are placed a run at a time before any of the run is drawn: placing reads each sprite's scattered objects
    // and little else, so the reads of a whole run overlap instead of each waiting behind the last sprite's drawing.
    private int DrawFrom(int start, IDrawSurface surface, CameraView view)
    {
        var list = CollectionsMarshal.AsSpan(visuals);
        var run = placed;
        var owners = placedOwners;
        for (var at = start; at < list.Length; at += run.Length)
        {
            var end = Math.Min(list.Length, at + run.Length);
            var count = 0;
            for (var i = at; i < end; i++)
            {
                drawCursor = i;
                if (list[i].TryPlace(view, ref run[count])) owners[count++] = i;
            }

            for (var j = 0; j < count; j++)
            {
                ref readonly var p = ref run[j];
                drawCursor = owners[j];
                surface.DrawTexture(p.Texture, p.Source, p.Destination, p.Rotation, p.Origin, p.Tint, p.Flip);
            }
        }

        // Holds no texture past the frame.
        Array.Clear(run);
        return list.Length;
    }

    private bool InOrder()
    {
        for (var i = 1; i < visuals.Count; i++)
        {
            if (Compare(visuals[i - 1], visuals[i]) > 0) return false;
        }

        return true;
    }
}
