/*
 * Checks which world points a hit box contains and which colliders a world lists. Contains must
 * take account of the object's whole placement, including that of its parents, and of the box's
 * own size and centre. A disabled box still counts as being on its object but is left out of the
 * live list.
 */
using System.Numerics;

namespace Kiv.Engine.Tests;

public sealed class HitBoxTests
{
    // A 2×1 box centred half a unit right of an object at (10,5), scaled (2,1) and turned 90° counter-clockwise:
    // in the world it spans x 9.5..10.5 and y 4..8.
    public static TheoryData<Vector2, bool> Points => new()
    {
        { new(10f, 7.9f), true },
        { new(10.4f, 4.1f), true },
        { new(9.5f, 8f), true },
        { new(10f, 8.1f), false },
        { new(10.6f, 6f), false },
        { new(10f, 3.9f), false },
        { new(11.5f, 5f), false },
    };

    /// <summary>
    /// The point (9.5, 8) lies on a corner, so edges count as inside. The point (11.5, 5) would be
    /// inside if the rotation were ignored, as the unturned box spans x 9..13.
    /// </summary>
    [Theory]
    [MemberData(nameof(Points))]
    public void Contains_follows_the_objects_position_rotation_and_scale(Vector2 point, bool inside)
    {
        var h = new Harness();
        var obj = new SceneObject(h.World, "Box");
        obj.Transform.Position = new Vector3(10f, 5f, 0f);
        obj.Transform.LocalRotation = 90f;
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = obj.AddComponent<HitBox>(b =>
        {
            b.Size = new Vector2(2f, 1f);
            b.Center = new Vector2(0.5f, 0f);
        });

        Assert.Equal(inside, box.Contains(point));
    }

    [Fact]
    public void A_box_under_a_scaled_parent_and_a_zero_scale_box()
    {
        var h = new Harness();
        var parent = new SceneObject(h.World, "Parent");
        parent.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        var child = new SceneObject(h.World, "Child");
        child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var box = child.AddComponent<HitBox>();

        // The parent's scale puts the child at (3, 0) and stretches its unit box to 3×3, so the
        // right edge is at 3 + 1.5 = 4.5.
        Assert.True(box.Contains(new Vector2(4.4f, 1.4f)));
        Assert.False(box.Contains(new Vector2(4.6f, 0f)));

        child.Transform.LocalScale = Vector3.Zero;
        // This is the object's own position, but a zero scale cannot be inverted, so the answer
        // has to be false even here.
        Assert.False(box.Contains(new Vector2(3f, 0f)));
    }

    [Fact]
    public void IsOn_sees_any_collider_enabled_or_not_and_only_live_ones_are_listed()
    {
        var h = new Harness();
        var bare = new SceneObject(h.World, "Bare");
        var boxed = new SceneObject(h.World, "Boxed");
        var box = boxed.AddComponent<HitBox>(b => b.IsTrigger = true);
        box.Enabled = false;

        Assert.False(HitShape.IsOn(bare));
        Assert.True(HitShape.IsOn(boxed));
        // Disabling the component is enough to drop it from the list, though its object stays
        // active.
        Assert.Empty(HitShape.LiveIn(h.World));

        box.Enabled = true;
        Assert.Same(box, Assert.Single(HitShape.LiveIn(h.World)));
    }
}
