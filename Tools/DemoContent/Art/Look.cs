using Kiv.DemoContent.Images;

namespace Kiv.DemoContent.Art;

/// <summary>The one look every sprite shares: soft drop shadow, dark rim, vertical gradient body, glossy top-left highlight.</summary>
public static class Look
{
    public static readonly Rgba Shadow = new(0f, 0f, 0f, 0.3f);

    public static void Badge(Canvas canvas, Shape body, Rgba rim, Rgba top, Rgba bottom, float y0, float y1, Shape gloss, float rimWidth = 2f)
    {
        canvas.Fill(Shapes.Translate(Shapes.Offset(body, rimWidth), 0f, 2f), (_, _) => Shadow, softness: 3f);
        canvas.Fill(Shapes.Offset(body, rimWidth), rim);
        canvas.Fill(body, Shapes.Vertical(top, bottom, y0, y1));
        canvas.Fill(Shapes.Intersect(Shapes.Offset(body, -rimWidth), gloss), new Rgba(1f, 1f, 1f, 0.32f));
    }
}
