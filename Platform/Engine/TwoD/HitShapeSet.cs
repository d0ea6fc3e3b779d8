namespace Kiv.Engine;

/// <summary>Per-world list of live hit shapes, so pointer tests never walk every component.</summary>
internal sealed class HitShapeSet
{
    public List<HitShape> Shapes { get; } = new();

    public static HitShapeSet Of(World world) => world.GetOrAddExtension(static _ => new HitShapeSet());
}
