namespace Kiv.Content;

/// <summary>Address rules shared by every source: an all-assets load covers the address itself and everything under it as a folder.</summary>
internal static class AssetAddress
{
    public static bool Covers(string folderOrAddress, string address)
    {
        var root = folderOrAddress.TrimEnd('/');
        if (root.Length == 0) return false;
        return address.Length == root.Length
            ? string.Equals(address, root, StringComparison.Ordinal)
            : address.Length > root.Length && address[root.Length] == '/' && address.StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>The file name without its extension: the name a loaded object carries.</summary>
    public static string ObjectName(string address)
    {
        // Cut once: every load of an asset names its object.
        var start = address.LastIndexOf('/') + 1;
        var dot = address.AsSpan(start).LastIndexOf('.');
        var length = dot > 0 ? dot : address.Length - start;
        return length == address.Length ? address : address.Substring(start, length);
    }
}
