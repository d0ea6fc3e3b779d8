/*
 * The values index InputState's per-button arrays, so they must stay below its ButtonCount of 3.
 */
namespace Kiv.Engine;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}
