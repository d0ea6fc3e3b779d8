namespace Kiv.Content.Tests.Bundles;

/// <summary>
/// A file stream that, like the game's decrypting stream, overrides only Read(byte[], int, int): it unscrambles each read
/// and records the sizes asked for. Any bypass of that read would deliver scrambled bytes and fail the CRC.
/// </summary>
internal sealed class ReadOnlyChunkStream(string path, byte key) : FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read)
{
    public List<int> Requested { get; } = new();

    public override int Read(byte[] array, int offset, int count)
    {
        Requested.Add(count);
        var n = base.Read(array, offset, count);
        for (var i = offset; i < offset + n; i++) array[i] ^= key;
        return n;
    }
}
