namespace Kiv.Engine;

/// <summary>Resources shipped inside the app, looked up by name.</summary>
public sealed class BuiltinResources
{
    private readonly Dictionary<string, Func<EngineObject?>> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject?> loaded = new(StringComparer.Ordinal);

    public void Add(string name, EngineObject resource)
    {
        entries[name] = () => resource;
        loaded.Remove(name);
    }

    /// <summary>Registers a resource made on first load (for example read from a file beside the app).</summary>
    public void AddLazy(string name, Func<EngineObject?> load)
    {
        entries[name] = load;
        loaded.Remove(name);
    }

    public bool Contains(string name) => entries.ContainsKey(name);

    /// <summary>The resource of that name as T, or null when there is none or it is of another type.</summary>
    public T? Load<T>(string name)
        where T : EngineObject
    {
        if (!loaded.TryGetValue(name, out var resource))
        {
            if (!entries.TryGetValue(name, out var load)) return null;
            resource = load();
            loaded[name] = resource;
        }

        return resource as T;
    }
}
