namespace Kiv.Content;

/// <summary>One entry of the built-in file list: a package file shipped inside the app.</summary>
public sealed class BuiltinFileRecord
{
    public string PackageName { get; set; } = string.Empty;
    public string FileName { get; set; } = string.Empty;

    /// <summary>Same text as <see cref="BundleEntry.FileCRC"/>.</summary>
    public string FileCRC32 { get; set; } = string.Empty;
}
