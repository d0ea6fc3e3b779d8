using System.Drawing;
using System.Numerics;

namespace Kiv.Engine;

/// <summary>One sprite worked out for the screen: what <see cref="IDrawSurface.DrawTexture"/> is called with.</summary>
internal struct SpritePlacement
{
    public Texture Texture;
    public RectangleF Source;
    public RectangleF Destination;
    public float Rotation;
    public Vector2 Origin;
    public Color Tint;
    public DrawFlip Flip;
}
