using StbImageSharp;

namespace Kiv.Engine;

/// <summary>An image in memory (RGBA8, straight alpha, rows top to bottom). The host uploads it to the GPU on first draw.</summary>
public sealed class Texture : DataObject
{
    public Texture(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Bumped whenever the pixels change, so the host knows to upload again.</summary>
    public int Version { get; private set; }

    public static Texture FromPng(ReadOnlySpan<byte> encoded, string name = "")
    {
        var image = ImageResult.FromMemory(encoded.ToArray(), ColorComponents.RedGreenBlueAlpha);
        return new Texture(image.Width, image.Height, image.Data) { Name = name };
    }

    public static Texture Solid(int width, int height, Color color)
    {
        var px = new byte[width * height * 4];
        byte r = ToByte(color.R), g = ToByte(color.G), b = ToByte(color.B), a = ToByte(color.A);
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }

        return new Texture(width, height, px);
    }

    public void MarkChanged() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
