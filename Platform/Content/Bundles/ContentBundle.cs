using System.Buffers;

namespace Kiv.Content;

/// <summary>A loaded bundle archive: its assets' raw bytes by address. Loading checks the CRC of the archive bytes when one is given.</summary>
public sealed class ContentBundle
{
    private readonly int length;
    private readonly bool pooled;
    private byte[]? archive;
    private BundleIndex? index;

    /// <summary>Takes the archive's first <paramref name="length"/> bytes; a pooled array goes back to the shared pool on unload.</summary>
    internal ContentBundle(byte[] archive, int length, BundleIndex index, bool pooled)
    {
        this.archive = archive;
        this.length = length;
        this.index = index;
        this.pooled = pooled;
    }

    public IReadOnlyCollection<string> Addresses => index?.Addresses ?? (IReadOnlyCollection<string>)Array.Empty<string>();

    public bool IsLoaded => archive is not null;

    /// <summary>Bytes the bundle holds in memory.</summary>
    public long Size => archive is null ? 0 : length;

    internal int Count => index?.Count ?? 0;

    public bool Contains(string address) => index?.TryFind(address, -1, out _, out _) == true;

    /// <summary>The asset's kind and bytes; false when the bundle lacks it or has been unloaded. The bytes are valid while the bundle is loaded.</summary>
    public bool TryGetAsset(string address, out AssetKind kind, out ReadOnlyMemory<byte> bytes) => TryGetAsset(address, -1, out _, out kind, out bytes);

    /// <summary>
    /// As <see cref="TryGetAsset(string, out AssetKind, out ReadOnlyMemory{byte})"/>, with the entry's number below <see cref="Count"/>;
    /// <paramref name="hint"/> is the number the entry is expected at (-1: unknown), checked before any lookup.
    /// </summary>
    internal bool TryGetAsset(string address, int hint, out int slot, out AssetKind kind, out ReadOnlyMemory<byte> bytes)
    {
        if (archive is not null && index!.TryFind(address, hint, out slot, out var entry))
        {
            kind = entry.Kind;
            bytes = new ReadOnlyMemory<byte>(archive, entry.Start, entry.Length);
            return true;
        }

        slot = -1;
        kind = default;
        bytes = default;
        return false;
    }

    /// <summary>Drops the archive bytes; assets decoded from it stay valid.</summary>
    public void Unload()
    {
        var held = archive;
        archive = null;
        index = null;
        if (pooled && held is not null) ArrayPool<byte>.Shared.Return(held);
    }

    /// <summary>Loads the archive that starts <paramref name="offset"/> bytes into the file; <paramref name="crc"/> 0 skips the check.</summary>
    public static ContentBundle LoadFromFile(string path, uint crc = 0, ulong offset = 0)
    {
        using var reader = BundleReader.OpenFile(path, crc, offset);
        return reader.Finish();
    }

    public static BundleLoadRequest LoadFromFileAsync(string path, uint crc = 0, ulong offset = 0) =>
        new(() => BundleReader.OpenFile(path, crc, offset));

    /// <summary>
    /// Reads the stream from its position to its end through Read(byte[], int, int), <paramref name="managedReadBufferSize"/>
    /// bytes at a time (0: a default size). The stream stays open; it belongs to the caller.
    /// </summary>
    public static ContentBundle LoadFromStream(Stream stream, uint crc = 0, uint managedReadBufferSize = 0)
    {
        using var reader = new BundleReader(stream, ownsStream: false, crc, managedReadBufferSize);
        return reader.Finish();
    }

    public static BundleLoadRequest LoadFromStreamAsync(Stream stream, uint crc = 0, uint managedReadBufferSize = 0) =>
        new(() => new BundleReader(stream, ownsStream: false, crc, managedReadBufferSize));

    /// <summary>An archive already in memory (a web download, a test fixture).</summary>
    public static ContentBundle LoadFromMemory(byte[] archive, uint crc = 0) => LoadFromStream(new MemoryStream(archive, writable: false), crc, (uint)Math.Max(archive.Length, 1));
}
