namespace Kiv.Engine;

/// <summary>Layers of one draw, in drawing order.</summary>
public enum DrawLayer
{
    World,
    Screen,
    Debug,
}
