/*
 * Checks how transforms turn local placement into world placement and back. Rotations are in
 * degrees, counter-clockwise about z, and a local position is scaled, then turned, then added to
 * the parent's position. Reparenting either recomputes the local values to hold the world
 * placement or keeps them and lets the object move. Results are compared per axis with rounding,
 * because the turns go through floating-point trigonometry.
 */
using System.Numerics;

namespace Kiv.Engine.Tests;

public sealed class TransformTests
{
    /// <summary>
    /// Decimal places to which values are rounded before they are compared.
    /// </summary>
    private const int Digits = 4;

    /// <summary>Parent placement (position, rotation, uniform scale) and a child's local position → the child's world position.</summary>
    public static TheoryData<Vector3, float, float, Vector3, Vector3> Compositions => new()
    {
        { new(10, 0, 0), 0f, 1f, new(1, 2, 0), new(11, 2, 0) },
        { new(10, 0, 0), 90f, 1f, new(1, 0, 0), new(10, 1, 0) },
        { new(10, 0, 0), 90f, 2f, new(1, 0, 0), new(10, 2, 0) },
        { new(0, 0, 5), 180f, 0.5f, new(2, 2, 1), new(-1, -1, 6) },
        { new(-3, 4, 0), -90f, 3f, new(0, 1, 0), new(0, 4, 0) },
    };

    /// <summary>
    /// Worked through the fourth case: (2, 2) halved is (1, 1), and turned by 180° it is (-1, -1).
    /// Depth is only added, 5 + 1 = 6, so the parent's scale does not apply to z positions.
    /// </summary>
    [Theory]
    [MemberData(nameof(Compositions))]
    public void A_child_composes_its_parents_position_rotation_and_scale(Vector3 parentPosition, float parentRotation, float parentScale, Vector3 local, Vector3 expectedWorld)
    {
        var h = new Harness();
        var parent = new SceneObject(h.World, "parent").Transform;
        parent.LocalPosition = parentPosition;
        parent.LocalRotation = parentRotation;
        parent.LocalScale = new Vector3(parentScale);
        var child = new SceneObject(h.World, "child").Transform;
        child.SetParent(parent, keepWorldPlacement: false);
        child.LocalPosition = local;
        // The child's own turn and scale must not shift its own position; they show only in
        // Rotation and LossyScale.
        child.LocalRotation = 15f;
        child.LocalScale = new Vector3(2f);

        AssertClose(expectedWorld, child.Position);
        Assert.Equal(parentRotation + 15f, child.Rotation, Digits);
        AssertClose(new Vector3(parentScale * 2f), child.LossyScale);
        AssertClose(local, parent.InverseTransformPoint(child.Position));

        // The setter has to work back to a local position under a moved, turned and scaled parent,
        // which reading the value again confirms.
        child.Position = new Vector3(7, -2, 1);
        AssertClose(new Vector3(7, -2, 1), child.Position);
    }

    [Fact]
    public void A_grandchild_composes_through_two_levels()
    {
        var h = new Harness();
        var root = new SceneObject(h.World, "root").Transform;
        root.LocalPosition = new Vector3(100, 0, 0);
        root.LocalRotation = 90f;
        var middle = new SceneObject(h.World, "middle").Transform;
        middle.SetParent(root, false);
        middle.LocalPosition = new Vector3(10, 0, 0);
        middle.LocalScale = new Vector3(2f);
        var leaf = new SceneObject(h.World, "leaf").Transform;
        leaf.SetParent(middle, false);
        leaf.LocalPosition = new Vector3(1, 0, 0);

        // root turns +x into +y; middle sits at (100, 10) and doubles.
        AssertClose(new Vector3(100, 12, 0), leaf.Position);
        // In the leaf's space the point lies 1 + 3 = 4 from the middle; doubled that is 8, which
        // the root's turn adds to y: 10 + 8 = 18.
        var p = Vector2.Transform(new Vector2(3, 0), leaf.LocalToWorld);
        AssertClose(new Vector3(100, 18, 0), new Vector3(p, 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_placement_or_the_local_values(bool keepWorldPlacement)
    {
        var h = new Harness();
        var parent = new SceneObject(h.World, "parent").Transform;
        parent.LocalPosition = new Vector3(10, 10, 0);
        parent.LocalRotation = 90f;
        parent.LocalScale = new Vector3(2f);
        var child = new SceneObject(h.World, "child").Transform;
        child.LocalPosition = new Vector3(12, 10, 0);
        child.LocalRotation = 30f;
        child.LocalScale = new Vector3(4f);

        child.SetParent(parent, keepWorldPlacement);

        Assert.Same(parent, child.Parent);
        Assert.Contains(child, parent.Children);
        if (keepWorldPlacement)
        {
            AssertClose(new Vector3(12, 10, 0), child.Position);
            Assert.Equal(30f, child.Rotation, Digits);
            AssertClose(new Vector3(4f), child.LossyScale);
            // The world offset from the parent is (2, 0); turned back by 90° it is (0, -2), and
            // halved it is (0, -1). Likewise the rotation becomes 30 - 90 and the scale 4 / 2.
            AssertClose(new Vector3(0, -1, 0), child.LocalPosition);
            Assert.Equal(-60f, child.LocalRotation, Digits);
            AssertClose(new Vector3(2f), child.LocalScale);
        }
        else
        {
            AssertClose(new Vector3(12, 10, 0), child.LocalPosition);
            // The local (12, 10) doubles to (24, 20), turns to (-20, 24) and is added to the
            // parent's (10, 10).
            AssertClose(new Vector3(-10, 34, 0), child.Position);
            Assert.Equal(120f, child.Rotation, Digits);
        }

        // Without a parent, local and world values coincide, so the child must end up with the
        // world position that it had in either case.
        child.SetParent(null, keepWorldPlacement: true);
        Assert.Null(child.Parent);
        Assert.DoesNotContain(child, parent.Children);
        AssertClose(keepWorldPlacement ? new Vector3(12, 10, 0) : new Vector3(-10, 34, 0), child.LocalPosition);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var h = new Harness();
        var a = new SceneObject(h.World, "a").Transform;
        var b = new SceneObject(h.World, "b").Transform;
        b.SetParent(a);

        // Since b already hangs under a, accepting this would close a loop in the parent chain.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // A refused call must leave the existing parent untouched.
        Assert.Null(a.Parent);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, Digits);
        Assert.Equal(expected.Y, actual.Y, Digits);
        Assert.Equal(expected.Z, actual.Z, Digits);
    }
}
