using System.Numerics;
using System.Text;
using Kiv.Engine.Text;

namespace Kiv.Testing;

/// <summary>Text metrics with a fixed advance: narrow characters half the size, wide (CJK) ones the whole size; lines 1.25 sizes tall.</summary>
internal sealed class FixedAdvanceMeasure : ITextMeasure
{
    public const float LineHeightFactor = 1.25f;

    /// <summary>A font whose bytes are a bare header: enough for a font's identity, the measure ignores it.</summary>
    public static readonly Font Font = MakeFont("fixed");

    public static Font MakeFont(string name) => Font.FromBytes([0, 1, 0, 0, 0, 12, 0, 128, 0, 3, 0, 32], name);

    public static float Advance(Rune rune, float size) => rune.Value >= 0x2E80 ? size : size / 2f;

    public Vector2 MeasureText(Font font, float size, string text)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes()) width += Advance(rune, size);
        return new Vector2(width, LineHeight(font, size));
    }

    public float LineHeight(Font font, float size) => size * LineHeightFactor;
}
