using Kiv.Engine;

namespace Kiv.Content;

internal enum ContainerState
{
    Loading,
    Ready,
    Failed,
    Unloaded,
}

/// <summary>
/// Something loaded that holds assets' bytes (a bundle, a raw file), shared by every handle that needs it and counted by
/// them: it may be unloaded once no handle holds it. Decoded objects are kept, so one address gives one object while loaded:
/// each in the slot of its entry, so a load costs no map entry of its own.
/// </summary>
internal abstract class AssetContainer
{
    private EngineObject?[] decoded = [];

    protected AssetContainer(string key) => Key = key;

    public string Key { get; }

    public int References { get; private set; }

    public ContainerState State { get; private set; } = ContainerState.Loading;

    public string? Error { get; private set; }

    /// <summary>What ended the load, stack included; handed on to the handles that fail with it.</summary>
    public Exception? Exception { get; private set; }

    public bool IsSettled => State != ContainerState.Loading;

    public void AddReference() => References++;

    public void RemoveReference()
    {
        if (References > 0) References--;
    }

    /// <summary>Moves the load on; a synchronous caller may block in it (it comes back until the load has settled).</summary>
    public void Advance(bool synchronous)
    {
        if (State != ContainerState.Loading) return;
        try
        {
            if (OnAdvance(synchronous)) State = ContainerState.Ready;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Error = DescribeFailure(e.Message);
            Exception = e;
            State = ContainerState.Failed;
            OnRelease();
        }
    }

    /// <summary>The object at the address, decoded once per load of the container.</summary>
    public EngineObject Decode(AssetLocation location, AssetDecoders decoders)
    {
        if (State != ContainerState.Ready) throw new InvalidOperationException($"'{location.Address}' is not loaded");
        if (!TryGetBytes(location, out var slot, out var kind, out var bytes))
        {
            throw new InvalidOperationException($"'{location.Address}' is missing from {Describe()}");
        }

        if (decoded.Length == 0) decoded = new EngineObject?[SlotCount];
        if (decoded[slot] is { IsDestroyed: false } known) return known;
        var made = decoders.Decode(location.Address, kind, bytes);
        decoded[slot] = made;
        return made;
    }

    /// <summary>Lets go of the bytes and destroys the objects decoded from them.</summary>
    public void Unload()
    {
        if (State == ContainerState.Unloaded) return;
        foreach (var obj in decoded)
        {
            if (obj is not null) EngineObject.Destroy(obj);
        }

        decoded = [];
        State = ContainerState.Unloaded;
        OnRelease();
    }

    /// <summary>True once loaded.</summary>
    protected abstract bool OnAdvance(bool synchronous);

    /// <summary>How many entries the loaded container holds: its slots are numbered from 0 below that.</summary>
    protected abstract int SlotCount { get; }

    /// <summary>The entry at the location's address: its slot, kind and bytes.</summary>
    protected abstract bool TryGetBytes(in AssetLocation location, out int slot, out AssetKind kind, out ReadOnlyMemory<byte> bytes);

    protected abstract void OnRelease();

    protected abstract string Describe();

    private string DescribeFailure(string reason) => $"{Describe()} could not be loaded: {reason}";
}
