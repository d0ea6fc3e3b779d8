using Kiv.Engine;

namespace Kiv.App.Tests;

/// <summary>A screenshot read back, with the few pixel questions the window tests ask of it.</summary>
internal sealed class Picture(Texture image)
{
    public int Width => image.Width;

    public int Height => image.Height;

    public static Picture Read(string path) => new(Texture.FromPng(File.ReadAllBytes(path)));

    public (int R, int G, int B) Pixel(int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }

    /// <summary>Every channel within <paramref name="tolerance"/> of the other picture's pixel at the same place.</summary>
    public bool Matches(Picture other, int x, int y, int tolerance)
    {
        var (r, g, b) = Pixel(x, y);
        var (r2, g2, b2) = other.Pixel(x, y);
        return Math.Abs(r - r2) <= tolerance && Math.Abs(g - g2) <= tolerance && Math.Abs(b - b2) <= tolerance;
    }

    /// <summary>Pixels of the box brighter than <paramref name="level"/> (mean of the channels): text and light strokes.</summary>
    public int BrightIn(int left, int top, int width, int height, int level = 180)
    {
        var count = 0;
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                var (r, g, b) = Pixel(x, y);
                if ((r + g + b) / 3 > level) count++;
            }
        }

        return count;
    }
}
