/*
 * Places scene objects in a parent-child tree, storing only local position, rotation and scale.
 * World values are worked out on each read by recursing up through Parent, and the world setters
 * convert back through the parent into a local value. The x and y axes go through 2D matrices,
 * while z only adds up along the chain. Local setters and SetParent report to the world through
 * Changed.
 */
using System.Numerics;

namespace Kiv.Engine;

/// <summary>Placement of a scene object: local position, z rotation in degrees and scale, composed through its parents.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Changed();
        }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Changed();
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// Angles add up without wrapping: 350 under a parent at 20 reads 370, and setting 90 there
    /// stores 70.
    /// </summary>
    public float Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation + localRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>
    /// Multiplies per axis and ignores rotation, so under a turned, unevenly scaled parent it can
    /// differ from LocalToWorld.
    /// </summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>Local-to-world matrix of the xy plane.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            // Row vectors apply the leftmost matrix first: with scale 2, rotation 90 and position
            // (5, 0), the point (1, 0) becomes (2, 0), (0, 2), then (5, 2).
            var local = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector2.Transform(new Vector2(local.X, local.Y), LocalToWorld);
        return new Vector3(p, local.Z + Position.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inverse);
        var p = Vector2.Transform(new Vector2(world.X, world.Y), inverse);
        return new Vector3(p, world.Z - Position.Z);
    }

    /// <summary>Moves this transform under a new parent (null: to the root), keeping its world placement or its local values.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent) return;
        // A cycle would make the recursive getters run without end; checking before any change
        // means a throw leaves the tree intact.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException("a transform cannot become a child of itself or of its own subtree");
        }

        // Read before relinking, because these getters go through the current Parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Changed();

        if (keepWorldPlacement)
        {
            Position = position;
            Rotation = rotation;
            // The same world scale needs a new local one: 6 under a parent of 2 becomes 3.
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }

        SceneObject.OnParentChanged();
    }

    /// <summary>The first direct child with this name, inactive ones included.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.SceneObject.Name == name) return child;
        }

        return null;
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// Sprite drawing rechecks its order only when the scene version has moved, so a changed z must
    /// be reported.
    /// </summary>
    private void Changed() => SceneObject.World.MarkSceneChanged();

    /// <summary>
    /// Under a zero parent scale no local value restores the world scale; 0 avoids storing infinity
    /// or NaN.
    /// </summary>
    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;
}
