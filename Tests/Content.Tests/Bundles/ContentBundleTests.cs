/*
 * Checks how ContentBundle loads an archive built by BundleArchive.Write: from a file, a stream or
 * memory, at once or in steps, with intact or spoiled bytes. Most tests start from the entries,
 * archive and CRC prepared for the instance, and BundleFixtures.AssertHolds compares a loaded
 * bundle with the entries that went in. Synchronous loads throw on bad input, while asynchronous
 * requests end as Failed with an error text. The helpers at the end patch copies of the archive at
 * offsets taken from its layout.
 */
using System.Buffers.Binary;

namespace Kiv.Content.Tests.Bundles;

public sealed class ContentBundleTests : IDisposable
{
    /// <summary>
    /// Each test case gets a folder of its own, which Dispose deletes whole; a file still held open
    /// could make that fail on Windows.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("kiv-bundles-").FullName;
    private readonly (string Address, AssetKind Kind, byte[] Bytes)[] entries = BundleFixtures.Entries();
    private readonly byte[] archive;
    private readonly uint crc;

    public ContentBundleTests()
    {
        archive = BundleArchive.Write(entries);
        // Taken over the plain archive, so a scrambled or shifted copy passes only if the loader
        // sums the unscrambled bytes from the offset on.
        crc = ContentChecksums.Crc32Of(archive);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Calls that keep the default name overwrite one file, so a test that needs two at once must
    /// name them.
    /// </summary>
    private string Save(byte[] bytes, string name = "b.bundle")
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Loads_from_a_file_with_and_without_a_crc()
    {
        var path = Save(archive);
        BundleFixtures.AssertHolds(ContentBundle.LoadFromFile(path, crc), entries);
        BundleFixtures.AssertHolds(ContentBundle.LoadFromFile(path), entries);
        Assert.False(ContentBundle.LoadFromFile(path).Contains("Assets/AssetPackage/missing"));
    }

    [Fact]
    public void Loads_an_archive_that_starts_at_an_offset()
    {
        // The 32 bytes in front run from 0xEE down to 0xCF, so a load from offset 0 meets junk
        // where the magic belongs.
        var path = Save([.. new byte[32].Select((_, i) => (byte)(0xEE - i)), .. archive]);
        BundleFixtures.AssertHolds(ContentBundle.LoadFromFile(path, crc, offset: 32), entries);
        Assert.Throws<ContentFormatException>(() => ContentBundle.LoadFromFile(path, crc, offset: 0));
        Assert.Contains("beyond the end", Assert.Throws<ContentFormatException>(() => ContentBundle.LoadFromFile(path, 0, offset: 1_000_000)).Message);
    }

    [Fact]
    public void A_crc_mismatch_fails_with_a_clear_error()
    {
        var damaged = archive.ToArray();
        // One bit flips in the last byte, which is entry data: the header and index still parse,
        // so only the CRC can catch it.
        damaged[^1] ^= 0x40;
        var path = Save(damaged);

        var e = Assert.Throws<ContentFormatException>(() => ContentBundle.LoadFromFile(path, crc));
        Assert.StartsWith("bundle CRC mismatch", e.Message);

        // The asynchronous form must not throw: the same message lands in Error and Bundle stays
        // null.
        var request = ContentBundle.LoadFromFileAsync(path, crc);
        request.WaitForCompletion();
        Assert.Equal(OperationStatus.Failed, request.Status);
        Assert.StartsWith("bundle CRC mismatch", request.Error);
        Assert.Null(request.Bundle);
    }

    /// <summary>
    /// Buffers of 1 and 7 bytes cannot hold even the 8-byte magic, so the loader has to join
    /// several reads.
    /// </summary>
    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    [InlineData(7u)]
    [InlineData(1024u)]
    [InlineData(1u << 20)]
    public void Loads_a_scrambled_file_through_a_stream_that_overrides_only_the_array_read(uint bufferSize)
    {
        var stored = archive.ToArray();
        BundleScramble.Apply(stored, BundleScramble.DefaultKey);
        using var stream = new ReadOnlyChunkStream(Save(stored), BundleScramble.DefaultKey);

        var bundle = ContentBundle.LoadFromStream(stream, crc, bufferSize);

        BundleFixtures.AssertHolds(bundle, entries);
        // Size 0 gives no bound to compare with, so it is skipped. For the others, a request for 0
        // bytes fails just like one above the buffer size.
        if (bufferSize != 0) Assert.All(stream.Requested, n => Assert.InRange(n, 1, (int)bufferSize));
        Assert.True(stream.CanRead, "the stream belongs to the caller and stays open");
    }

    [Fact]
    public void A_stream_of_unknown_length_is_read_to_its_end()
    {
        // Length and Position throw on this stream, so the loader can neither size a buffer from
        // them nor seek.
        using var pipe = new NonSeekableStream(archive);
        BundleFixtures.AssertHolds(ContentBundle.LoadFromStream(pipe, crc, 100), entries);
    }

    [Fact]
    public void An_asynchronous_load_spreads_a_large_bundle_over_several_steps()
    {
        var big = BundleFixtures.Entries(bigSize: 10 << 20);
        var bytes = BundleArchive.Write(big);
        var request = ContentBundle.LoadFromFileAsync(Save(bytes), ContentChecksums.Crc32Of(bytes));

        var steps = 0;
        var progress = new List<float>();
        // The cap of 100 turns a load that never finishes into a failed assertion instead of a
        // hang.
        while (!request.IsDone && steps < 100)
        {
            request.Step();
            progress.Add(request.Progress);
            steps++;
        }

        Assert.Equal(OperationStatus.Succeed, request.Status);
        // Fewer than 3 steps would mean the work was hardly split; more than 10 would mean steps
        // averaging under about 1 MiB.
        Assert.InRange(steps, 3, 10);
        // Sorting leaves the list unchanged only if progress never fell; equal neighbours pass.
        Assert.Equal(progress.Order(), progress);
        BundleFixtures.AssertHolds(request.Bundle!, big);
    }

    [Fact]
    public void An_asynchronous_stream_load_completes_on_wait()
    {
        using var stream = new MemoryStream(archive);
        var request = ContentBundle.LoadFromStreamAsync(stream, crc, 1024);
        request.WaitForCompletion();
        BundleFixtures.AssertHolds(request.Bundle!, entries);
    }

    [Fact]
    public void An_aborted_load_lets_go_of_its_file()
    {
        var bytes = BundleArchive.Write(BundleFixtures.Entries(bigSize: 10 << 20));
        var path = Save(bytes);
        var request = ContentBundle.LoadFromFileAsync(path);
        request.Step();
        // The exclusive open fails while the request holds the file. Without this check, the open
        // after Abort could succeed merely because the load had already ended.
        Assert.Throws<IOException>(() => new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose());

        request.Abort("package went away");

        Assert.Equal(("package went away", (ContentBundle?)null), (request.Error, request.Bundle));
        new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose();
    }

    [Fact]
    public void A_missing_file_fails_the_request_with_its_path()
    {
        // The missing file surfaces in the request's error, not as an exception from the call or
        // the wait.
        var request = ContentBundle.LoadFromFileAsync(Path.Combine(folder, "nope.bundle"));
        request.WaitForCompletion();
        Assert.Equal(OperationStatus.Failed, request.Status);
        Assert.Contains("nope.bundle", request.Error);
        Assert.Throws<FileNotFoundException>(() => ContentBundle.LoadFromFile(Path.Combine(folder, "nope.bundle")));
    }

    [Fact]
    public void Unloading_drops_every_asset()
    {
        var bundle = ContentBundle.LoadFromMemory(archive, crc);
        bundle.Unload();
        Assert.False(bundle.IsLoaded);
        Assert.Empty(bundle.Addresses);
        Assert.False(bundle.TryGetAsset(entries[0].Address, out _, out _));
    }

    [Fact]
    public void An_empty_archive_is_a_valid_bundle()
    {
        var empty = BundleArchive.Write([]);
        Assert.Empty(ContentBundle.LoadFromMemory(empty, ContentChecksums.Crc32Of(empty)).Addresses);
    }

    /// <summary>
    /// Each row pairs a fragment of the expected message with an edit. FirstLengthAt finds the
    /// first entry's length field; 8 bytes before it is the offset field and 9 before it the kind
    /// byte, while byte 14 starts the name. In the last row, entry "a" ends at 12 + 2 + 1 + 1 + 16
    /// = 32, so 34 is the second name, and "b" becomes a second "a".
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Malformed => new()
    {
        { "bad header", a => [.. "KIVBNDL2"u8, .. a[8..]] },
        { "truncated", a => a[..90] },
        { "outside the data", a => a[..^1] },
        { "bad entry count", a => WithInt32(a, 8, int.MaxValue) },
        { "bad entry count", a => WithInt32(a, 8, -1) },
        { "outside the data", a => WithInt64(a, FirstLengthAt(a), 1L << 40) },
        { "outside the data", a => WithInt64(a, FirstLengthAt(a) - 8, -1) },
        { "unknown kind", a => WithByte(a, FirstLengthAt(a) - 9, 200) },
        { "not UTF-8", a => WithByte(a, 14, 0xFF) },
        { "occurs twice", _ => WithByte(BundleArchive.Write([("a", AssetKind.Text, [1]), ("b", AssetKind.Text, [2])]), 12 + 2 + 1 + 1 + 16 + 2, (byte)'a') },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Refuses_a_malformed_archive(string expected, Func<byte[], byte[]> spoil)
    {
        // No CRC is passed, since a mismatch could otherwise hide the format error under test.
        var bad = spoil(archive);
        Assert.Contains(expected, Assert.Throws<ContentFormatException>(() => ContentBundle.LoadFromMemory(bad)).Message);
    }

    public static TheoryData<string> NearMisses => new()
    {
        "Assets/AssetPackage/MainWorld/Textures/t.pn",
        "Assets/AssetPackage/MainWorld/Textures/t.png/",
        "assets/AssetPackage/MainWorld/Textures/t.png",
        "Assets/AssetPackage/MainWorld/Codes/空.txT",
        "Assets/AssetPackage/MainWorld/Codes/\uD800.txt",
        "",
        new string('x', 400),
    };

    [Theory]
    [MemberData(nameof(NearMisses))]
    public void An_address_it_does_not_hold_is_not_found(string address)
    {
        var bundle = ContentBundle.LoadFromMemory(archive, crc);
        Assert.False(bundle.Contains(address));
        Assert.False(bundle.TryGetAsset(address, out _, out var bytes));
        Assert.True(bytes.IsEmpty);
    }

    [Fact]
    public void Many_entries_and_long_addresses_are_all_found()
    {
        // The index in the file name keeps addresses unique while folder names run from 1 to 300
        // letters. For i = 299 the folder is 300 times 'n' and the address 315 characters long.
        var many = Enumerable.Range(0, 3000)
            .Select(i => ($"Assets/{new string((char)('a' + (i % 26)), 1 + (i % 300))}/{i}.txt", AssetKind.Text, BitConverter.GetBytes(i)))
            .ToArray();
        BundleFixtures.AssertHolds(ContentBundle.LoadFromMemory(BundleArchive.Write(many)), many);
    }

    [Fact]
    public void A_bundle_loaded_after_another_unloaded_holds_its_own_bytes()
    {
        var first = ContentBundle.LoadFromMemory(archive, crc);
        Assert.True(first.TryGetAsset(entries[0].Address, out _, out var firstBytes));
        // Copied before Unload, so the last assertion does not depend on memory the bundle may
        // give up.
        var kept = firstBytes.ToArray();
        first.Unload();
        // Same addresses and lengths with every bit inverted, so any byte left over from the first
        // bundle shows as a difference.
        var other = entries.Select(e => (e.Address, e.Kind, e.Bytes.Select(b => (byte)~b).ToArray())).ToArray();
        var second = ContentBundle.LoadFromMemory(BundleArchive.Write(other));
        BundleFixtures.AssertHolds(second, other);
        Assert.Equal(entries[0].Bytes, kept);
    }

    [Fact]
    public void Writing_refuses_unsafe_or_repeated_addresses()
    {
        Assert.Throws<ArgumentException>(() => BundleArchive.Write([("../x", AssetKind.Text, [])]));
        // A repeated address is refused even though the contents differ.
        Assert.Throws<ArgumentException>(() => BundleArchive.Write([("a", AssetKind.Text, []), ("a", AssetKind.Text, [1])]));
    }

    // Layout: magic(8) count(4) then the first entry: name length(2) name kind(1) offset(8) length(8).
    private static int FirstLengthAt(byte[] a) => 12 + 2 + BinaryPrimitives.ReadUInt16LittleEndian(a.AsSpan(12)) + 1 + 8;

    /// <summary>
    /// Like its two siblings, patches a copy and leaves the caller's array unchanged; values are
    /// little-endian, as the archive stores them.
    /// </summary>
    private static byte[] WithInt32(byte[] a, int at, int value)
    {
        var c = a.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(at), value);
        return c;
    }

    private static byte[] WithInt64(byte[] a, int at, long value)
    {
        var c = a.ToArray();
        BinaryPrimitives.WriteInt64LittleEndian(c.AsSpan(at), value);
        return c;
    }

    private static byte[] WithByte(byte[] a, int at, byte value)
    {
        var c = a.ToArray();
        c[at] = value;
        return c;
    }

    /// <summary>
    /// Keeps MemoryStream's reads but throws on Length and Position, so a loader that relies on
    /// either fails the test.
    /// </summary>
    private sealed class NonSeekableStream(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    }
}
