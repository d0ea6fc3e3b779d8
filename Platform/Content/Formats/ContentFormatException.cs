namespace Kiv.Content;

/// <summary>Bytes that do not form a valid content file (manifest, version text, bundle, atlas, key), or that fail their check.</summary>
public sealed class ContentFormatException : Exception
{
    public ContentFormatException(string message)
        : base(message)
    {
    }

    public ContentFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
