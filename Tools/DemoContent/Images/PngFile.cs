/*
 * Turns a Canvas into a PNG file: Write fetches the 8-bit pixels and Encode does the rest in
 * memory. Encode drops the alpha channel if it can, then filters and compresses row by row, and
 * finally wraps the result in chunks. Filter scores one candidate row at a time, and Chunk adds
 * the length and checksum that PNG demands around each block.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Kiv.DemoContent.Images;

/// <summary>
/// Writes 8-bit PNGs: RGB when every pixel is opaque, RGBA otherwise. Each row takes the filter with the smallest
/// residual sum, which keeps smooth gradients small.
/// </summary>
public static class PngFile
{
    public static void Write(string path, Canvas canvas)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encode(canvas.Width, canvas.Height, canvas.ToRgba8()));
    }

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        var opaque = true;
        // Stops at the first alpha below 255, since one such pixel is enough to need RGBA.
        for (var i = 3; i < rgba.Length && opaque; i += 4) opaque = rgba[i] == 255;
        var channels = opaque ? 3 : 4;
        var stride = width * channels;

        var raw = new byte[height * stride];
        for (int p = 0, o = 0; p < rgba.Length; p += 4, o += channels)
        {
            Array.Copy(rgba, p, raw, o, channels);
        }

        using var compressed = new MemoryStream();
        // The stream must be disposed before compressed is read, because disposal writes the last
        // block and the checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Starts as zeros, which is what PNG prescribes as the row above the first one.
            var previous = new byte[stride];
            var best = new byte[stride];
            var trial = new byte[stride];
            for (var y = 0; y < height; y++)
            {
                var row = raw.AsSpan(y * stride, stride);
                byte bestFilter = 0;
                var bestCost = long.MaxValue;
                for (byte f = 0; f < 5; f++)
                {
                    var cost = Filter(f, row, previous, channels, trial);
                    // On a tie the lower filter number stays. The winner is copied out because the
                    // next trial overwrites the buffer.
                    if (cost >= bestCost) continue;
                    bestCost = cost;
                    bestFilter = f;
                    trial.CopyTo(best, 0);
                }

                z.WriteByte(bestFilter);
                z.Write(best);
                // Keeps the unfiltered row, since filters predict from original bytes and not from
                // residuals.
                row.CopyTo(previous);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = (byte)(opaque ? 2 : 6);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static long Filter(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> up, int bpp, Span<byte> output)
    {
        long cost = 0;
        for (var i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            var predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                _ => Paeth(a, b, c),
            };
            // The cast wraps modulo 256, and a decoder undoes it by adding modulo 256. A byte of
            // 10 predicted as 11 gives 255, which costs only 1 below.
            var value = (byte)(row[i] - predicted);
            output[i] = value;
            cost += value < 128 ? value : 256 - value;
        }

        return cost;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c. With a = 10, b = 20, c = 10 the estimate is
        // 20, so b wins. Ties must go to a, then b, as decoders do.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var typeBytes = Encoding.ASCII.GetBytes(type);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        png.Write(typeBytes);
        png.Write(data);
        // The checksum covers type and data but not the length.
        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc.GetCurrentHashAsUInt32());
        png.Write(number);
    }
}
