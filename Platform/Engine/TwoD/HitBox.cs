using System.Numerics;

namespace Kiv.Engine;

/// <summary>A rectangular hit shape in the object's local units.</summary>
public sealed class HitBox : HitShape
{
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Offset of the box's centre from the object's origin.</summary>
    public Vector2 Center { get; set; }

    public override bool Contains(Vector2 worldPoint)
    {
        // A zero scale leaves no area and no inverse.
        if (!Matrix3x2.Invert(Transform.LocalToWorld, out var toLocal)) return false;
        var local = Vector2.Transform(worldPoint, toLocal) - Center;
        return MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Y) <= Size.Y / 2f;
    }
}
