namespace Kiv.Engine;

/// <summary>Base of everything the world owns. A destroyed object counts as missing, exactly like null.</summary>
public abstract class EngineObject
{
    private string name = string.Empty;

    public string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>True once destruction has completed (at the end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>True between the request and the end of the frame: the object still counts as alive.</summary>
    public bool IsPendingDestroy { get; private protected set; }

    /// <summary>The one "is there nothing here" test: null or destroyed.</summary>
    public static bool IsMissing(EngineObject? obj) => obj is null || obj.IsDestroyed;

    /// <summary>Destroys a scene object (with its subtree) or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (IsMissing(obj) || obj!.IsPendingDestroy) return;
        obj.RequestDestroy();
    }

    private protected abstract void RequestDestroy();

    public override string ToString() => $"{GetType().Name}({Name})";
}
