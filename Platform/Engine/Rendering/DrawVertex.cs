using System.Numerics;

namespace Kiv.Engine;

/// <summary>One corner of a drawn triangle: where it lands (screen pixels) and where it samples its texture (texture pixels).</summary>
public readonly record struct DrawVertex(Vector2 Position, Vector2 TexturePoint);
