namespace Kiv.DemoContent.Images;

/// <summary>Signed distance in pixels from a point to a shape's edge: negative inside.</summary>
public delegate float Shape(float x, float y);

/// <summary>The colour a fill puts at a point.</summary>
public delegate Rgba Paint(float x, float y);

/// <summary>
/// A straight-alpha float image. Shapes are signed distance functions sampled at pixel centres, so a one-pixel ramp
/// across the edge gives clean antialiasing without supersampling.
/// </summary>
public sealed class Canvas
{
    private readonly float[] _pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public void Fill(Shape shape, Rgba colour) => Fill(shape, (_, _) => colour);

    /// <summary>Paints where the shape is; softness widens the edge ramp (in pixels) for glows and shadows.</summary>
    public void Fill(Shape shape, Paint paint, float softness = 1f)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var coverage = Math.Clamp(0.5f - shape(px, py) / softness, 0f, 1f);
                if (coverage <= 0f) continue;
                var c = paint(px, py);
                Blend(x, y, c.WithAlpha(c.A * coverage));
            }
        }
    }

    /// <summary>Source-over in straight alpha.</summary>
    public void Blend(int x, int y, Rgba src)
    {
        var i = (y * Width + x) * 4;
        var da = _pixels[i + 3];
        var a = src.A + da * (1f - src.A);
        if (a <= 0f) return;
        var dw = da * (1f - src.A);
        _pixels[i] = (src.R * src.A + _pixels[i] * dw) / a;
        _pixels[i + 1] = (src.G * src.A + _pixels[i + 1] * dw) / a;
        _pixels[i + 2] = (src.B * src.A + _pixels[i + 2] * dw) / a;
        _pixels[i + 3] = a;
    }

    /// <summary>Multiplies alpha by (1 - coverage): punches the shape out of what is drawn.</summary>
    public void Erase(Shape shape)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var coverage = Math.Clamp(0.5f - shape(x + 0.5f, y + 0.5f), 0f, 1f);
                _pixels[(y * Width + x) * 4 + 3] *= 1f - coverage;
            }
        }
    }

    /// <summary>Copies another canvas in at an offset, blending over what is here.</summary>
    public void Draw(Canvas other, int left, int top)
    {
        for (var y = 0; y < other.Height; y++)
        {
            for (var x = 0; x < other.Width; x++)
            {
                var j = (y * other.Width + x) * 4;
                Blend(left + x, top + y, new Rgba(other._pixels[j], other._pixels[j + 1], other._pixels[j + 2], other._pixels[j + 3]));
            }
        }
    }

    /// <summary>8-bit RGBA; fully transparent pixels come out as zero so the PNG compresses well.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[_pixels.Length];
        for (var i = 0; i < _pixels.Length; i += 4)
        {
            var a = ToByte(_pixels[i + 3]);
            if (a == 0) continue;
            bytes[i] = ToByte(_pixels[i]);
            bytes[i + 1] = ToByte(_pixels[i + 1]);
            bytes[i + 2] = ToByte(_pixels[i + 2]);
            bytes[i + 3] = a;
        }

        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
