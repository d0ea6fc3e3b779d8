namespace Kiv.Content;

/// <summary>A package's loaded containers by key; one load per key however many handles ask.</summary>
internal sealed class ContainerCache
{
    private readonly Dictionary<string, AssetContainer> live = new(StringComparer.Ordinal);

    public AssetContainer Acquire(AssetSource source, string key)
    {
        // A failed load is tried afresh by the next handle instead of failing it with an old error.
        if (!live.TryGetValue(key, out var container) || container.State is ContainerState.Failed or ContainerState.Unloaded)
        {
            container = source.CreateContainer(key);
            live[key] = container;
        }

        container.AddReference();
        return container;
    }

    public static void Release(AssetContainer container) => container.RemoveReference();

    /// <summary>Unloads every settled container no handle holds; returns how many.</summary>
    public int UnloadUnused()
    {
        List<string>? gone = null;
        foreach (var (key, container) in live)
        {
            if (container.References > 0 || !container.IsSettled) continue;
            container.Unload();
            (gone ??= new()).Add(key);
        }

        if (gone is null) return 0;
        foreach (var key in gone) live.Remove(key);
        return gone.Count;
    }

    public void UnloadAll()
    {
        foreach (var container in live.Values) container.Unload();
        live.Clear();
    }
}
