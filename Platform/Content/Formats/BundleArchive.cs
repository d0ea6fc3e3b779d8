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
}

/// <summary>Where one asset's bytes lie inside a loaded archive.</summary>
internal readonly record struct ArchiveEntry(AssetKind Kind, int Start, int Length);
