/*
 * Packs assets into one flat byte array and reads back the table that tells where each asset lies.
 * Write measures and checks the entries first, then allocates once and fills in the header and the
 * data. ReadIndex walks the same header layout, so a change to a field's size or order has to be
 * made in both methods. It copies no asset bytes: each ArchiveEntry holds a start and length that
 * count only within the very archive it was read from.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kiv.Content;

/// <summary>
/// The bundle file before scrambling: "KIVBNDL1", entry count (i32 LE), then per entry the address (u16 LE byte length + UTF-8),
/// the kind (byte), offset and length (i64 LE, relative to the data start); then the data.
/// </summary>
public static class BundleArchive
{
    internal static ReadOnlySpan<byte> Magic => "KIVBNDL1"u8;

    /// <summary>
    /// Throws on malformed bytes instead of putting U+FFFD in their place, which could turn two
    /// different stored names into the same address.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Entries are written in the order given, so a sorted input gives the same bytes every time.</summary>
    public static byte[] Write(IEnumerable<(string Address, AssetKind Kind, byte[] Bytes)> entries)
    {
        // The entries are walked three times below, so the sequence is enumerated just once, here.
        var list = entries.ToList();
        // Ordinal, as in ReadIndex: addresses that differ only in case are separate assets.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var addresses = new byte[list.Count][];
        long headerSize = Magic.Length + 4, dataSize = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var (address, _, bytes) = list[i];
            if (!ContentNames.IsSafeAddress(address)) throw new ArgumentException($"'{address}' is not a safe asset address", nameof(entries));
            if (!seen.Add(address)) throw new ArgumentException($"address '{address}' occurs twice", nameof(entries));
            addresses[i] = StrictUtf8.GetBytes(address);
            if (addresses[i].Length > ushort.MaxValue) throw new ArgumentException($"address '{address}' is too long", nameof(entries));
            // Name length, name, kind, offset and length. Entries "a" (3 bytes) and "b/c" (5
            // bytes) take 20 and 22 header bytes; with the 12 before them the data starts at 54
            // and the file has 62 bytes.
            headerSize += 2 + addresses[i].Length + 1 + 8 + 8;
            dataSize += bytes.Length;
        }

        var file = new byte[checked(headerSize + dataSize)];
        var span = file.AsSpan();
        Magic.CopyTo(span);
        var at = Magic.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], list.Count);
        at += 4;
        // Offsets count from the data start, not the file start: the first entry gets 0 and each
        // next one the sum of the lengths before it.
        long offset = 0;
        for (var i = 0; i < list.Count; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)addresses[i].Length);
            at += 2;
            addresses[i].CopyTo(span[at..]);
            at += addresses[i].Length;
            span[at++] = (byte)list[i].Kind;
            BinaryPrimitives.WriteInt64LittleEndian(span[at..], offset);
            at += 8;
            BinaryPrimitives.WriteInt64LittleEndian(span[at..], list[i].Bytes.Length);
            at += 8;
            offset += list[i].Bytes.Length;
        }

        // Must follow the list order of the header loop, because the offsets written there assume
        // it. After that loop, at stands on the data start.
        foreach (var entry in list)
        {
            entry.Bytes.CopyTo(span[at..]);
            at += entry.Bytes.Length;
        }

        return file;
    }

    /// <summary>The entries of an archive, each checked to lie inside the data; throws <see cref="ContentFormatException"/>.</summary>
    internal static Dictionary<string, ArchiveEntry> ReadIndex(ReadOnlySpan<byte> archive)
    {
        // The length test comes first so that the slice and the count read below stay within the
        // span.
        if (archive.Length < Magic.Length + 4 || !archive[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ContentFormatException("not a bundle file (bad header)");
        }

        var at = Magic.Length;
        var count = BinaryPrimitives.ReadInt32LittleEndian(archive[at..]);
        at += 4;
        // Each entry takes at least 20 header bytes: a count beyond that is a lie, refused before allocating for it.
        if (count < 0 || count > (archive.Length - at) / 20) throw new ContentFormatException("bundle file is malformed: bad entry count");

        // Entries wait here because the data start is known only once the last header entry has
        // been read.
        var pending = new (string Address, AssetKind Kind, long Offset, long Length)[count];
        for (var i = 0; i < count; i++)
        {
            if (archive.Length - at < 2) throw Truncated();
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(archive[at..]);
            at += 2;
            // 17 is the kind byte plus two 8-byte numbers, so one test covers the rest of this
            // entry.
            if (archive.Length - at < nameLength + 17) throw Truncated();
            string address;
            try { address = StrictUtf8.GetString(archive.Slice(at, nameLength)); }
            catch (DecoderFallbackException) { throw new ContentFormatException("bundle file is malformed: an address is not UTF-8"); }
            at += nameLength;
            var kind = (AssetKind)archive[at++];
            if (!Enum.IsDefined(kind)) throw new ContentFormatException($"bundle file is malformed: unknown kind {(int)kind} of '{address}'");
            var offset = BinaryPrimitives.ReadInt64LittleEndian(archive[at..]);
            var length = BinaryPrimitives.ReadInt64LittleEndian(archive[(at + 8)..]);
            at += 16;
            pending[i] = (address, kind, offset, length);
        }

        long dataStart = at, dataLength = archive.Length - at;
        var index = new Dictionary<string, ArchiveEntry>(count, StringComparer.Ordinal);
        foreach (var (address, kind, offset, length) in pending)
        {
            // Subtracting avoids the overflow that offset + length could cause with huge values.
            // With 100 data bytes, offset 90 and length 20 fail since 20 > 10, while offset 100
            // with length 0 passes as an empty asset.
            if (offset < 0 || length < 0 || offset > dataLength || length > dataLength - offset)
            {
                throw new ContentFormatException($"bundle file is malformed: '{address}' lies outside the data");
            }

            // The casts lose nothing: the range check keeps both values within the archive, whose
            // length is an int.
            if (!index.TryAdd(address, new ArchiveEntry(kind, (int)(dataStart + offset), (int)length)))
            {
                throw new ContentFormatException($"bundle file is malformed: '{address}' occurs twice");
            }
        }

        return index;
    }

    private static ContentFormatException Truncated() => new("bundle file is truncated");
}

/// <summary>Where one asset's bytes lie inside a loaded archive.</summary>
internal readonly record struct ArchiveEntry(AssetKind Kind, int Start, int Length);
