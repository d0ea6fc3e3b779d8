using System.Numerics;

namespace Kiv.Engine;

/// <summary>Draws a sprite in the world at its object's position, z rotation and scale, seen through the main camera.</summary>
public sealed class SpriteVisual : Component
{
    private int drawOrder;

    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Higher orders draw later, on top; equal orders draw farther objects (higher z) first.</summary>
    public int DrawOrder
    {
        get => drawOrder;
        set
        {
            if (drawOrder == value) return;
            drawOrder = value;
            // The sprite layer keeps its order while the scene stands still.
            if (SceneObject is not null) SceneObject.World.MarkSceneChanged();
        }
    }

    /// <summary>The sprite's size in local world units, before the object's scale; zero without a sprite.</summary>
    public Vector2 BoundsSize => Sprite?.WorldSize ?? Vector2.Zero;

    /// <summary>Centre of the sprite's bounds relative to the pivot, in local world units.</summary>
    public Vector2 BoundsCenter => Sprite?.BoundsCenter ?? Vector2.Zero;

    protected override void OnEnabled() => SpriteLayer.Of(SceneObject.World).Add(this);

    protected override void OnDisabled() => SpriteLayer.Of(SceneObject.World).Remove(this);

    /// <summary>Works out where the sprite lands on the screen; false without a sprite.</summary>
    internal bool TryPlace(in CameraView camera, ref SpritePlacement placement)
    {
        if (Sprite is not { } sprite) return false;
        var transform = Transform;
        var scale = transform.LossyScale;
        var size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * camera.PixelsPerUnit;
        var pivot = camera.WorldToScreen(Flat(transform.Position));
        // The pivot measures from the bottom-left, the screen from the top-left. A negative scale mirrors the sprite
        // about its pivot: the pivot moves to the mirrored place in the rectangle, and the texture flips inside it.
        var origin = new Vector2(sprite.Pivot.X * size.X, (1f - sprite.Pivot.Y) * size.Y);
        var flip = DrawFlip.None;
        if (scale.X < 0f)
        {
            origin.X = size.X - origin.X;
            flip |= DrawFlip.Horizontal;
        }

        if (scale.Y < 0f)
        {
            origin.Y = size.Y - origin.Y;
            flip |= DrawFlip.Vertical;
        }

        placement.Texture = sprite.Texture;
        placement.Source = sprite.Region;
        placement.Destination = new System.Drawing.RectangleF(pivot.X - origin.X, pivot.Y - origin.Y, size.X, size.Y);
        // Counter-clockwise in the world (y up) is a negative angle on the screen (y down).
        placement.Rotation = -transform.Rotation * (MathF.PI / 180f);
        placement.Origin = origin;
        placement.Tint = Color;
        placement.Flip = flip;
        return true;
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
