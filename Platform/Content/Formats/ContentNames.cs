namespace Kiv.Content;

/// <summary>File names of a package on the server, in the cache and among the built-in files, and the checks on names that come from outside.</summary>
public static class ContentNames
{
    private const string BundleSuffix = ".bundle";

    private const int BundleHashDigits = 16;

    /// <summary>"{package}.version": the text of the current version.</summary>
    public static string VersionFile(string packageName) => packageName + ".version";

    /// <summary>"{package}_{version}.manifest": the signed manifest of one version.</summary>
    public static string ManifestFile(string packageName, string version) => packageName + "_" + version + ".manifest";

    /// <summary>"{bundle}_{first 16 digits of the stored file's SHA-256}.bundle": one name always means one content.</summary>
    internal static string BundleFile(string bundleName, string storedHash) => bundleName + "_" + storedHash[..BundleHashDigits] + BundleSuffix;

    /// <summary>Whether a name has the form <see cref="BundleFile"/> gives, for a safe bundle name.</summary>
    internal static bool IsBundleFile(string? name)
    {
        if (!IsSafeName(name) || !name!.EndsWith(BundleSuffix, StringComparison.Ordinal)) return false;
        var stem = name.AsSpan(0, name.Length - BundleSuffix.Length);
        var cut = stem.Length - BundleHashDigits - 1;
        if (cut < 1 || stem[cut] != '_') return false;
        foreach (var c in stem[(cut + 1)..])
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f')) return false;
        }

        return true;
    }

    /// <summary>Name of the built-in file list among the app's built-in files.</summary>
    public const string BuiltinFileList = "BuildinFileManifest.json";

    /// <summary>Folder (under the app's built-in data) that holds the built-in package copies, one sub-folder per package.</summary>
    public const string BuiltinRootFolder = "BuiltinPackages";

    /// <summary>
    /// A name that may become part of a path or an address: 1..128 characters of letters, digits, '.', '_' and '-',
    /// starting with a letter or digit, and no "..".
    /// </summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 128 || !char.IsAsciiLetterOrDigit(name[0]) || name.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '.' && c != '_' && c != '-') return false;
        }

        return true;
    }

    /// <summary>A relative path of non-empty segments split by '/': no root, drive, backslash, ".", ".." or control character.</summary>
    public static bool IsSafeAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 1024) return false;
        for (var i = 0; i < address.Length; i++)
        {
            var c = address[i];
            if (char.IsControl(c) || c is '\\' or ':') return false;
            // A lone surrogate has no UTF-8 form, so it could not match the bundle's address bytes.
            if (char.IsHighSurrogate(c) && i + 1 < address.Length && char.IsLowSurrogate(address[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }

        foreach (var segment in address.Split('/'))
        {
            if (segment.Length == 0 || segment is "." or ".." || segment != segment.Trim()) return false;
        }

        return true;
    }
}
