using System.Numerics;

namespace Kiv.Engine;

/// <summary>A pointer button that went down or up during the last frame, and where the pointer was then (screen pixels).</summary>
public readonly record struct PointerChange(PointerButton Button, bool Down, Vector2 Position);
