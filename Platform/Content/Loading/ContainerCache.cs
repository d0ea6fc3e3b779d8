namespace Kiv.Content;

/// <summary>A package's loaded containers by key; one load per key however many handles ask.</summary>
internal sealed class ContainerCache
{
    private readonly Dictionary<string, AssetContainer> live = new(StringComparer.Ordinal);

    // The last one handed out, by the very key string: handles of one bundle come in runs and carry its manifest's key.
    private string? recentKey;
    private AssetContainer? recent;

    public AssetContainer Acquire(AssetSource source, string key)
    {
        var container = ReferenceEquals(key, recentKey) ? recent! : null;
        // A failed load is tried afresh by the next handle instead of failing it with an old error.
        if (container is null or { State: ContainerState.Failed or ContainerState.Unloaded })
        {
            if (!live.TryGetValue(key, out container) || container.State is ContainerState.Failed or ContainerState.Unloaded)
            {
                container = source.CreateContainer(key);
                live[key] = container;
            }

            recentKey = key;
            recent = container;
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
        Forget();
        foreach (var key in gone) live.Remove(key);
        return gone.Count;
    }

    public void UnloadAll()
    {
        foreach (var container in live.Values) container.Unload();
        live.Clear();
        Forget();
    }

    private void Forget()
    {
        recentKey = null;
        recent = null;
    }
}
