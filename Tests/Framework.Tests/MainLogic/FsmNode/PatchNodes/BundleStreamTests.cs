/*
 * Writes a known pattern to disk with each byte XORed with 0xA7, then reads it through the two
 * bundle stream types and expects the pattern back. Reads pairs both types with array, span, copy
 * and single-byte reading, because Stream has a separate method for each. XOR undoes itself, so
 * reading an unscrambled file through the stream yields the stored form again. Each test works in
 * its own temporary folder, which Dispose removes.
 */
namespace Kiv.Framework.Tests.MainLogic.FsmNode.PatchNodes;

/// <summary>Scrambled bundle files read back plain, whichever read path the loader takes and however it chunks them.</summary>
public sealed class BundleStreamTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kiv-bundle-").FullName;
    /// <summary>
    /// The cast keeps the low eight bits: index 0 gives 3, index 1 gives 10, and index 37 gives
    /// 262, stored as 6. The pattern repeats only after 256 bytes, so a shifted or repeated chunk
    /// shows.
    /// </summary>
    private readonly byte[] plain = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7 + 3)).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    public static TheoryData<Func<string, Stream>, Func<Stream, int, byte[]>, int> Reads
    {
        get
        {
            var data = new TheoryData<Func<string, Stream>, Func<Stream, int, byte[]>, int>();
            Func<string, Stream>[] opens =
            [
                p => new BundleStream(p, FileMode.Open),
                p => new InitializeNode.BundleStream(p, FileMode.Open, FileAccess.Read, FileShare.Read),
            ];
            Func<Stream, int, byte[]>[] reads = [ByArray, BySpan, ByCopy];
            foreach (var open in opens)
            {
                foreach (var read in reads)
                {
                    // For 3000 bytes, 7 leaves a last chunk of 4, 1024 leaves one of 952, and 5000
                    // asks for more than the file holds.
                    foreach (var chunk in new[] { 1, 7, 1024, 5000 }) data.Add(open, read, chunk);
                }

                // Reading byte by byte has no chunk size, so one row for each stream type is
                // enough.
                data.Add(open, ByByte, 1);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Reads))]
    public void Any_read_in_any_chunk_size_yields_exactly_the_bundle_bytes(Func<string, Stream> open, Func<Stream, int, byte[]> read, int chunk)
    {
        using var stream = open(Scrambled(plain));

        Assert.Equal(plain, read(stream, chunk));
    }

    [Fact]
    public void Unscrambling_twice_gives_back_the_stored_form()
    {
        var stored = File.ReadAllBytes(Scrambled(plain));
        byte[] once;
        using (var stream = new BundleStream(Scrambled(plain), FileMode.Open)) once = ByArray(stream, 512);
        var again = Path.Combine(folder, "again.bundle");
        File.WriteAllBytes(again, once);

        using var twice = new BundleStream(again, FileMode.Open);
        Assert.Equal(stored, ByArray(twice, 512));
    }

    [Fact]
    public void A_read_at_the_end_returns_zero_and_changes_no_byte()
    {
        using var stream = new BundleStream(Scrambled(plain), FileMode.Open);
        stream.Seek(0, SeekOrigin.End);
        // The filler reveals a stray write: a byte unscrambled by mistake would turn from 0xEE
        // into 0x49.
        var array = Enumerable.Repeat((byte)0xEE, 64).ToArray();

        Assert.Equal(0, stream.Read(array, 0, array.Length));
        Assert.All(array, b => Assert.Equal(0xEE, b));
    }

    [Fact]
    public void A_read_into_the_middle_of_an_array_changes_only_the_bytes_it_delivered()
    {
        // With 120 bytes and a start at 90, only 30 of the 50 requested bytes exist. They belong
        // at 100 to 129; positions 130 to 149 were requested but not delivered, so they must keep
        // the filler.
        using var stream = new BundleStream(Scrambled(plain[..120]), FileMode.Open);
        stream.Seek(90, SeekOrigin.Begin);
        var array = Enumerable.Repeat((byte)0xEE, 1024).ToArray();

        var n = stream.Read(array, 100, 50);

        Assert.Equal(30, n);
        Assert.All(array[..100], b => Assert.Equal(0xEE, b));
        Assert.Equal(plain[90..120], array[100..130]);
        Assert.All(array[130..], b => Assert.Equal(0xEE, b));
    }

    [Fact]
    public void Both_streams_use_the_key_the_bundles_are_scrambled_with()
    {
        // Compared with a literal, as Scrambled uses one too, so a changed constant is caught
        // here.
        Assert.Equal(0xA7, BundleStream.KEY);
        Assert.Equal(0xA7, InitializeNode.BundleStream.KEY);
    }

    /// <summary>
    /// Each call writes a new file under a random name, so two calls in one test do not collide.
    /// </summary>
    private string Scrambled(byte[] bytes)
    {
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".bundle");
        File.WriteAllBytes(path, bytes.Select(b => (byte)(b ^ 0xA7)).ToArray());
        return path;
    }

    private static byte[] ByArray(Stream stream, int chunk)
    {
        // Only the n bytes delivered are kept, since a read may return fewer than asked. Zero ends
        // the loop.
        var result = new List<byte>();
        var buffer = new byte[chunk];
        int n;
        while ((n = stream.Read(buffer, 0, chunk)) > 0) result.AddRange(buffer[..n]);
        return result.ToArray();
    }

    /// <summary>
    /// The span overload is a method of its own on Stream, so a stream that unscrambles only in the
    /// array overload could behave differently here.
    /// </summary>
    private static byte[] BySpan(Stream stream, int chunk)
    {
        var result = new List<byte>();
        var buffer = new byte[chunk];
        int n;
        while ((n = stream.Read(buffer.AsSpan())) > 0) result.AddRange(buffer[..n]);
        return result.ToArray();
    }

    private static byte[] ByByte(Stream stream, int chunk)
    {
        // ReadByte returns -1 at the end, so a data byte of 0 must not stop the loop. The chunk is
        // unused and only fits the delegate type.
        var result = new List<byte>();
        int b;
        while ((b = stream.ReadByte()) >= 0) result.Add((byte)b);
        return result.ToArray();
    }

    /// <summary>
    /// The chunk is the buffer size handed to CopyTo, which a stream may carry out without the read
    /// methods tested above.
    /// </summary>
    private static byte[] ByCopy(Stream stream, int chunk)
    {
        using var target = new MemoryStream();
        stream.CopyTo(target, chunk);
        return target.ToArray();
    }
}
