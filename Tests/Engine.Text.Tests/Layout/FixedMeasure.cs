using System.Numerics;
using Kiv.Engine.Text;

namespace Kiv.Engine.Text.Tests;

/// <summary>Narrow characters advance half the size, wide (CJK) ones the whole size; lines are 1.25 sizes tall.</summary>
internal sealed class FixedMeasure : ITextMeasure
{
    public static readonly Font Font = Font.FromBytes([0, 1, 0, 0, 0, 12, 0, 128, 0, 3, 0, 32], "fixed");

    public Vector2 MeasureText(Font font, float size, string text)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes()) width += rune.Value >= 0x2E80 ? size : size / 2f;
        return new Vector2(width, LineHeight(font, size));
    }

    public float LineHeight(Font font, float size) => size * 1.25f;
}
