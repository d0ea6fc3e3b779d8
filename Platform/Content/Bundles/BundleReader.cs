using System.Buffers;
using System.IO.Hashing;

namespace Kiv.Content;

/// <summary>
/// Pulls an archive out of a stream through <see cref="Stream.Read(byte[], int, int)"/> in chunks of a fixed size
/// (a decrypting stream may override only that read), CRC-checking as it goes; pumped in slices by asynchronous loads.
/// The archive is read into an array of the shared pool that the bundle gives back when it unloads: bundles are
/// loaded and unloaded again and again, and a fresh array of a bundle's size each time would be a large-object one.
/// </summary>
internal sealed class BundleReader : IDisposable
{
    private const int DefaultChunk = 64 * 1024;

    private readonly Stream stream;
    private readonly bool ownsStream;
    private readonly uint expectedCrc;
    private readonly int chunk;
    private readonly Crc32 crc = new();
    private readonly long knownLength;
    private byte[]? buffer;
    private int filled;
    private bool ended;

    public BundleReader(Stream stream, bool ownsStream, uint expectedCrc, uint chunkSize)
    {
        this.stream = stream;
        this.ownsStream = ownsStream;
        this.expectedCrc = expectedCrc;
        chunk = chunkSize == 0 ? DefaultChunk : (int)Math.Min(chunkSize, 1u << 24);
        knownLength = -1;
        if (stream.CanSeek)
        {
            var remaining = stream.Length - stream.Position;
            if (remaining > Array.MaxLength) throw new ContentFormatException("bundle file is too large");
            knownLength = Math.Max(0, remaining);
        }

        // One byte beyond the known length leaves room for the read that finds the end.
        buffer = ArrayPool<byte>.Shared.Rent(knownLength >= 0 ? (int)Math.Min(knownLength + 1, Array.MaxLength) : DefaultChunk);
    }

    public static BundleReader OpenFile(string path, uint crc, ulong offset)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan);
        try
        {
            if (offset > (ulong)file.Length) throw new ContentFormatException($"bundle offset {offset} lies beyond the end of '{path}'");
            file.Position = (long)offset;
            return new BundleReader(file, ownsStream: true, crc, 1u << 20);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public float Progress => knownLength > 0 ? (float)filled / knownLength : 0f;

    /// <summary>Reads up to about <paramref name="budget"/> bytes; true once the stream has ended.</summary>
    public bool Pump(long budget)
    {
        var into = buffer ?? throw new ObjectDisposedException(nameof(BundleReader));
        long taken = 0;
        while (!ended && taken < budget)
        {
            if (filled == into.Length) into = Grow();
            var n = stream.Read(into, filled, Math.Min(chunk, into.Length - filled));
            if (n <= 0)
            {
                ended = true;
                break;
            }

            crc.Append(into.AsSpan(filled, n));
            filled += n;
            taken += n;
        }

        return ended;
    }

    public ContentBundle Finish()
    {
        if (!ended) Pump(long.MaxValue);
        if (expectedCrc != 0)
        {
            var actual = crc.GetCurrentHashAsUInt32();
            if (actual != expectedCrc)
            {
                throw new ContentFormatException(
                    $"bundle CRC mismatch: expected {ContentChecksums.CrcText(expectedCrc)}, read {ContentChecksums.CrcText(actual)}");
            }
        }

        var archive = buffer!;
        var bundle = new ContentBundle(archive, filled, BundleIndex.Read(archive, filled), pooled: true);
        // The bundle owns the array now.
        buffer = null;
        return bundle;
    }

    public void Dispose()
    {
        if (ownsStream) stream.Dispose();
        if (buffer is not null) ArrayPool<byte>.Shared.Return(buffer);
        buffer = null;
    }

    private byte[] Grow()
    {
        var old = buffer!;
        if (old.Length >= Array.MaxLength) throw new ContentFormatException("bundle file is too large");
        var grown = ArrayPool<byte>.Shared.Rent((int)Math.Min((long)Math.Max(old.Length, DefaultChunk) * 2, Array.MaxLength));
        old.AsSpan(0, filled).CopyTo(grown);
        ArrayPool<byte>.Shared.Return(old);
        return buffer = grown;
    }
}
