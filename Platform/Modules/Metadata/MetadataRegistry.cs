namespace Kiv.Modules;

/// <summary>The identities registered so far, each once, in the order first registered.</summary>
internal sealed class MetadataRegistry
{
    private readonly List<MetadataIdentity> records = [];

    public IReadOnlyList<MetadataIdentity> All => records;

    public void Add(MetadataIdentity identity)
    {
        if (!records.Contains(identity)) records.Add(identity);
    }

    // Simple assembly names compare without case, as the loader binds them.
    public bool Contains(string name) => records.Exists(r => string.Equals(r.Name, name, StringComparison.OrdinalIgnoreCase));
}
