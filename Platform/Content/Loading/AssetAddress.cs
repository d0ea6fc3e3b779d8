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
        var slash = address.LastIndexOf('/');
        var file = slash < 0 ? address : address[(slash + 1)..];
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
