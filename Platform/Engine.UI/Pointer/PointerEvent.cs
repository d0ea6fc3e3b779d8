using System.Numerics;

namespace Kiv.Engine.UI;

/// <summary>What a pointer event carries. The router reuses one instance: read it during the call, do not keep it. Tests may build their own.</summary>
public sealed class PointerEvent
{
    /// <summary>Screen pixels, origin top-left, y down.</summary>
    public Vector2 Position { get; set; }

    public PointerButton Button { get; set; }

    /// <summary>The object that took the press this event belongs to; null for hovering without a press.</summary>
    public SceneObject? PressedObject { get; set; }
}
