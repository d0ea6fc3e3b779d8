using System.Numerics;

namespace Kiv.Engine;

/// <summary>A 2D collider: an area of its object, placed by the object's world position, z rotation and scale.</summary>
public abstract class HitShape : Component
{
    /// <summary>Marks the shape as a sensor; pointer hits count triggers like any other shape.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Whether a world point lies inside the shape (edges included).</summary>
    public abstract bool Contains(Vector2 worldPoint);

    /// <summary>Whether the object carries any 2D collider, enabled or not.</summary>
    public static bool IsOn(SceneObject obj) => obj.GetComponent<HitShape>() is not null;

    /// <summary>The world's enabled shapes on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<HitShape> LiveIn(World world) => HitShapeSet.Of(world).Shapes;

    protected sealed override void OnEnabled() => HitShapeSet.Of(SceneObject.World).Shapes.Add(this);

    protected sealed override void OnDisabled() => HitShapeSet.Of(SceneObject.World).Shapes.Remove(this);
}
