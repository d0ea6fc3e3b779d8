namespace Kiv.Content;

/// <summary>What one prune of a package's cache removed, what it did not recognise and left, and what it could not remove.</summary>
internal sealed class PruneResult
{
    public int RemovedFiles { get; set; }

    public long FreedBytes { get; set; }

    /// <summary>Names in the cache's folders that are of no form this package writes there.</summary>
    public List<string> LeftAlone { get; } = new();

    /// <summary>"{name}: {why}" for each file whose removal failed.</summary>
    public List<string> NotRemoved { get; } = new();
}
