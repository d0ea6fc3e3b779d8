namespace Kiv.Content;

/// <summary>A loaded bundle archive: its assets' raw bytes by address. Loading checks the CRC of the archive bytes when one is given.</summary>
public sealed class ContentBundle
{
    // Filled in by the bundle reader: LoadFromFile(path, crc, offset), LoadFromFileAsync, LoadFromStream(stream, crc, readBufferSize), LoadFromStreamAsync.
}

/// <summary>An asynchronous bundle load; <see cref="Bundle"/> is set once it succeeded.</summary>
public sealed class BundleLoadRequest : ContentOperation
{
    public ContentBundle? Bundle { get; internal set; }

    protected override void OnStep()
    {
    }
}
