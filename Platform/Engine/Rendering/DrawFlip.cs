namespace Kiv.Engine;

/// <summary>Which way a texture is mirrored inside its destination rectangle.</summary>
[Flags]
public enum DrawFlip
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
}
