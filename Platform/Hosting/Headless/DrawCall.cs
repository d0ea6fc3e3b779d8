using System.Drawing;
using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.Text;
using EngineColor = Kiv.Engine.Color;

namespace Kiv.Hosting;

/// <summary>One draw a headless frame asked for.</summary>
public abstract record DrawCall;

public sealed record TextureDraw(Texture Texture, RectangleF Source, RectangleF Destination, float RotationRadians, Vector2 Origin, EngineColor Tint, DrawFlip Flip) : DrawCall;

public sealed record RectangleFill(RectangleF Destination, EngineColor Color) : DrawCall;

/// <summary>A triangle list; compare <see cref="Vertices"/> by content, the record compares the array by reference.</summary>
public sealed record TrianglesDraw(Texture? Texture, DrawVertex[] Vertices, EngineColor Tint) : DrawCall;

public sealed record TextDraw(Font Font, float Size, string Text, Vector2 Position, EngineColor Color) : DrawCall;
