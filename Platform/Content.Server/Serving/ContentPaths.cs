namespace Kiv.Content.Server;

/// <summary>Maps a URL path onto a file under the content root, refusing anything that would climb out of it.</summary>
internal static class ContentPaths
{
    public static string? Resolve(string root, string urlPath)
    {
        var segments = urlPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) return null;
        foreach (var s in segments)
        {
            if (s is "." or ".." || s.IndexOfAny(['\\', ':', '\0']) >= 0) return null;
        }

        var full = Path.GetFullPath(Path.Combine([root, .. segments]));
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }
}
