namespace Kiv.Engine;

/// <summary>Points of a tick where layers above the core plug in their per-frame work.</summary>
public enum FrameStage
{
    /// <summary>After the input snapshot, before creation/start callbacks.</summary>
    Pointer,

    /// <summary>After component updates: task continuations.</summary>
    Tasks,

    /// <summary>After routines.</summary>
    Tweens,

    /// <summary>After tweens: queued asset-package operations within their time slice.</summary>
    Content,
}
