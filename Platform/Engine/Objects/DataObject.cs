namespace Kiv.Engine;

/// <summary>Base of stored data assets (built-in resources, content assets that are plain data).</summary>
public abstract class DataObject : EngineObject
{
    private protected sealed override void RequestDestroy() => IsDestroyed = true;
}
