namespace Kiv.Content;

/// <summary>Where a package's files come from.</summary>
public enum PackagePlayMode
{
    /// <summary>The raw content folder, read directly; only in the editor.</summary>
    EditorSimulation,

    /// <summary>The app's built-in files only.</summary>
    Offline,

    /// <summary>Built-in files, then the local cache, then the content server.</summary>
    Host,

    /// <summary>Built-in files, then the server; the web file cache keeps downloads only while it is on. WebGL only.</summary>
    Web,
}
