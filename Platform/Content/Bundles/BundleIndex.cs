using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Unicode;

namespace Kiv.Content;

/// <summary>
/// The entries of a loaded archive by address. An entry keeps where its UTF-8 address lies in the archive instead of a
/// string of its own, and a lookup compares bytes: a load of a bundle of many small assets then costs no string per asset.
/// Addresses are strict UTF-8, so equal bytes are exactly equal addresses.
/// </summary>
internal sealed class BundleIndex
{
    private const int StackAddressBytes = 256;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] archive;
    private readonly Slot[] slots;
    private readonly int[] buckets;
    private string[]? addresses;

    private BundleIndex(byte[] archive, Slot[] slots, int[] buckets)
    {
        this.archive = archive;
        this.slots = slots;
        this.buckets = buckets;
    }

    public int Count => slots.Length;

    /// <summary>The addresses in archive order, made on first use.</summary>
    public IReadOnlyList<string> Addresses
    {
        get
        {
            if (addresses is not null) return addresses;
            var made = new string[slots.Length];
            for (var i = 0; i < made.Length; i++) made[i] = NameOf(slots[i]);
            return addresses = made;
        }
    }

    /// <summary>
    /// The entry's number (0 to <see cref="Count"/> - 1) and where its bytes lie; false when the archive lacks it.
    /// An entry at <paramref name="hint"/> whose name is the address is the answer without a lookup.
    /// </summary>
    public bool TryFind(string address, int hint, out int slot, out ArchiveEntry entry)
    {
        // ASCII names equal as bytes and chars are equal as UTF-8; anything else takes the lookup.
        if ((uint)hint < (uint)slots.Length && Ascii.Equals(NameBytes(slots[hint]), address))
        {
            slot = hint;
            entry = slots[hint].Entry;
            return true;
        }

        byte[]? rented = null;
        var most = Encoding.UTF8.GetMaxByteCount(address.Length);
        Span<byte> buffer = most <= StackAddressBytes ? stackalloc byte[StackAddressBytes] : (rented = ArrayPool<byte>.Shared.Rent(most));
        try
        {
            // An address that is not valid UTF-16 cannot equal a stored one.
            if (Utf8.FromUtf16(address, buffer, out _, out var written, replaceInvalidSequences: false) == System.Buffers.OperationStatus.Done)
            {
                var name = buffer[..written];
                var hash = Hash(name);
                for (var i = buckets[Bucket(hash)] - 1; i >= 0; i = slots[i].Next - 1)
                {
                    if (slots[i].Hash == hash && NameBytes(slots[i]).SequenceEqual(name))
                    {
                        slot = i;
                        entry = slots[i].Entry;
                        return true;
                    }
                }
            }
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }

        slot = -1;
        entry = default;
        return false;
    }

    /// <summary>
    /// The index of the archive's first <paramref name="length"/> bytes, each entry checked to lie inside the data;
    /// throws <see cref="ContentFormatException"/>. Layout: see <see cref="BundleArchive"/>.
    /// </summary>
    public static BundleIndex Read(byte[] archive, int length)
    {
        var span = archive.AsSpan(0, length);
        var count = ReadCount(span);
        // First the headers alone, so that the data's start is known before any entry is checked against it.
        var dataStart = CheckHeaders(span, count);
        long dataLength = span.Length - dataStart;

        var slots = new Slot[count];
        var buckets = new int[Math.Max(count, 1)];
        var index = new BundleIndex(archive, slots, buckets);
        var at = BundleArchive.Magic.Length + 4;
        for (var i = 0; i < count; i++)
        {
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(span[at..]);
            var nameStart = at + 2;
            at = nameStart + nameLength;
            var kind = (AssetKind)span[at++];
            var offset = BinaryPrimitives.ReadInt64LittleEndian(span[at..]);
            var size = BinaryPrimitives.ReadInt64LittleEndian(span[(at + 8)..]);
            at += 16;
            ref var slot = ref slots[i];
            slot.NameStart = nameStart;
            slot.NameLength = nameLength;
            if (offset < 0 || size < 0 || offset > dataLength || size > dataLength - offset)
            {
                throw new ContentFormatException($"bundle file is malformed: '{index.NameOf(slot)}' lies outside the data");
            }

            slot.Entry = new ArchiveEntry(kind, (int)(dataStart + offset), (int)size);
            index.Insert(i);
        }

        return index;
    }

    private static int ReadCount(ReadOnlySpan<byte> archive)
    {
        var magic = BundleArchive.Magic;
        if (archive.Length < magic.Length + 4 || !archive[..magic.Length].SequenceEqual(magic))
        {
            throw new ContentFormatException("not a bundle file (bad header)");
        }

        var count = BinaryPrimitives.ReadInt32LittleEndian(archive[magic.Length..]);
        // Each entry takes at least 20 header bytes: a count beyond that is a lie, refused before allocating for it.
        if (count < 0 || count > (archive.Length - magic.Length - 4) / 20) throw new ContentFormatException("bundle file is malformed: bad entry count");
        return count;
    }

    /// <summary>Walks the entry headers, checking each is whole, named in UTF-8 and of a known kind; returns where the data starts.</summary>
    private static int CheckHeaders(ReadOnlySpan<byte> archive, int count)
    {
        var at = BundleArchive.Magic.Length + 4;
        for (var i = 0; i < count; i++)
        {
            if (archive.Length - at < 2) throw Truncated();
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(archive[at..]);
            at += 2;
            if (archive.Length - at < nameLength + 17) throw Truncated();
            var name = archive.Slice(at, nameLength);
            if (!Utf8.IsValid(name)) throw new ContentFormatException("bundle file is malformed: an address is not UTF-8");
            at += nameLength;
            var kind = (AssetKind)archive[at++];
            if (!Enum.IsDefined(kind)) throw new ContentFormatException($"bundle file is malformed: unknown kind {(int)kind} of '{StrictUtf8.GetString(name)}'");
            at += 16;
        }

        return at;
    }

    private static ContentFormatException Truncated() => new("bundle file is truncated");

    /// <summary>Multiply-rotate over 8-byte words: every byte counts, and a 40-byte address costs a handful of steps.</summary>
    private static int Hash(ReadOnlySpan<byte> name)
    {
        const ulong Mix = 0x9E3779B97F4A7C15;
        var hash = (ulong)name.Length;
        for (; name.Length >= 8; name = name[8..]) hash = (BitOperations.RotateLeft(hash, 23) ^ BinaryPrimitives.ReadUInt64LittleEndian(name)) * Mix;
        ulong tail = 0;
        for (var i = 0; i < name.Length; i++) tail |= (ulong)name[i] << (8 * i);
        hash = (BitOperations.RotateLeft(hash, 23) ^ tail) * Mix;
        return (int)(hash ^ (hash >> 29) ^ (hash >> 47));
    }

    private int Bucket(int hash) => (int)((uint)hash % (uint)buckets.Length);

    private void Insert(int i)
    {
        ref var slot = ref slots[i];
        var name = NameBytes(slot);
        slot.Hash = Hash(name);
        ref var bucket = ref buckets[Bucket(slot.Hash)];
        for (var j = bucket - 1; j >= 0; j = slots[j].Next - 1)
        {
            // Addresses of one bundle share long beginnings: the hashes tell most apart before any bytes are compared.
            if (slots[j].Hash == slot.Hash && NameBytes(slots[j]).SequenceEqual(name)) throw new ContentFormatException($"bundle file is malformed: '{NameOf(slot)}' occurs twice");
        }

        // Links are one-based so that a fresh array reads as empty chains.
        slot.Next = bucket;
        bucket = i + 1;
    }

    private ReadOnlySpan<byte> NameBytes(in Slot slot) => archive.AsSpan(slot.NameStart, slot.NameLength);

    private string NameOf(in Slot slot) => StrictUtf8.GetString(NameBytes(slot));

    private struct Slot
    {
        public int NameStart;
        public int NameLength;
        public int Hash;
        public int Next;
        public ArchiveEntry Entry;
    }
}
