/*
 * Reads one archive from a stream into a single buffer and hands it over as a ContentBundle.
 * Asynchronous loads call Pump once per step until it returns true and then Finish; synchronous
 * ones call Finish directly, which pumps the rest. The buffer, its fill level and the running CRC
 * advance together, so each byte is hashed once, in stream order. Dispose closes the stream only
 * if the reader owns it.
 */
using System.IO.Hashing;

namespace Kiv.Content;

/// <summary>
/// Pulls an archive out of a stream through <see cref="Stream.Read(byte[], int, int)"/> in chunks of a fixed size
/// (a decrypting stream may override only that read), CRC-checking as it goes; pumped in slices by asynchronous loads.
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
    private byte[] buffer;
    private int filled;
    private bool ended;

    public BundleReader(Stream stream, bool ownsStream, uint expectedCrc, uint chunkSize)
    {
        this.stream = stream;
        this.ownsStream = ownsStream;
        this.expectedCrc = expectedCrc;
        // Zero selects 64 KiB; larger requests are capped at 16 MiB, which also keeps the cast to
        // int in range.
        chunk = chunkSize == 0 ? DefaultChunk : (int)Math.Min(chunkSize, 1u << 24);
        knownLength = -1;
        if (stream.CanSeek)
        {
            // Counted from the current position, so data ahead of an offset is left out. A
            // position past the end gives a negative number, raised to 0 below; -1 stays reserved
            // for streams of unknown length.
            var remaining = stream.Length - stream.Position;
            if (remaining > Array.MaxLength) throw new ContentFormatException("bundle file is too large");
            knownLength = Math.Max(0, remaining);
        }

        buffer = new byte[knownLength >= 0 ? knownLength : DefaultChunk];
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
        // The budget is tested before each read, so a call may overrun it by part of a chunk. Only
        // a read returning nothing sets ended, so even a fully read stream may need one more call.
        long taken = 0;
        while (!ended && taken < budget)
        {
            // A full buffer would make the read below ask for 0 bytes, and the resulting 0 would
            // pass for the end of the stream.
            if (filled == buffer.Length)
            {
                if (knownLength >= 0 && filled == knownLength)
                {
                    // The length said it all; one more read confirms the end without trusting Length blindly.
                    if (ProbeEnd()) break;
                }

                Grow();
            }

            var n = stream.Read(buffer, filled, Math.Min(chunk, buffer.Length - filled));
            if (n <= 0)
            {
                ended = true;
                break;
            }

            crc.Append(buffer.AsSpan(filled, n));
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

        var archive = filled == buffer.Length ? buffer : buffer.AsSpan(0, filled).ToArray();
        return new ContentBundle(archive, BundleArchive.ReadIndex(archive));
    }

    public void Dispose()
    {
        if (ownsStream) stream.Dispose();
    }

    private bool ProbeEnd()
    {
        var probe = new byte[Math.Min(chunk, DefaultChunk)];
        var n = stream.Read(probe, 0, probe.Length);
        if (n <= 0)
        {
            ended = true;
            return true;
        }

        // Away from the array limit, growing adds at least 64 KiB, enough for a full probe.
        Grow();
        crc.Append(probe.AsSpan(0, n));
        probe.AsSpan(0, n).CopyTo(buffer.AsSpan(filled));
        filled += n;
        return false;
    }

    private void Grow()
    {
        // Doubled as a long, because an int would overflow from 1 GiB upwards.
        var size = (long)Math.Max(buffer.Length, DefaultChunk) * 2;
        if (buffer.Length >= Array.MaxLength) throw new ContentFormatException("bundle file is too large");
        Array.Resize(ref buffer, (int)Math.Min(size, Array.MaxLength));
    }
}
