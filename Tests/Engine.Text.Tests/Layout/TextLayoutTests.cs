/*
 * Checks where TextLayout.Arrange puts lines inside a box for each alignment, with and without
 * wrapping. Every test goes through the local Arrange helper, which fixes the measure, the size
 * and the box. The expected positions therefore follow from the text and the alignment alone.
 */
using System.Drawing;
using System.Numerics;
using Kiv.Engine.Text;

namespace Kiv.Engine.Text.Tests;

public sealed class TextLayoutTests
{
    private static readonly RectangleF Box = new(10, 20, 200, 100);

    // "abcd" at size 20 is 40 wide; a line is 25 tall.
    public static TheoryData<HorizontalAlign, VerticalAlign, float, float> Placements => new()
    {
        { HorizontalAlign.Left, VerticalAlign.Top, 10f, 20f },
        { HorizontalAlign.Center, VerticalAlign.Middle, 90f, 57.5f },
        { HorizontalAlign.Right, VerticalAlign.Bottom, 170f, 95f },
    };

    /// <summary>
    /// The middle row gives x = 10 + (200 - 40) / 2 = 90 and y = 20 + (100 - 25) / 2 = 57.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void One_line_is_aligned_in_its_box(HorizontalAlign horizontal, VerticalAlign vertical, float x, float y)
    {
        var placed = Arrange("abcd", horizontal, vertical, wrap: true);
        Assert.Equal(new PlacedLine("abcd", new Vector2(x, y), 40f), Assert.Single(placed));
    }

    [Fact]
    public void A_block_of_lines_is_centred_as_a_whole_and_each_line_on_its_own()
    {
        var placed = Arrange("ab\nabcdef", HorizontalAlign.Center, VerticalAlign.Middle, wrap: true);
        // Two lines make a block 50 tall, so it starts at 20 + 25 = 45. The widths 20 and 60 then
        // give x 100 and 80.
        Assert.Equal([new Vector2(100f, 45f), new Vector2(80f, 70f)], placed.Select(p => p.Position));
    }

    [Fact]
    public void Without_wrapping_a_line_overflows_its_box_evenly()
    {
        var text = new string('x', 26);
        var placed = Assert.Single(Arrange(text, HorizontalAlign.Center, VerticalAlign.Top, wrap: false));
        // 26 characters are 260 wide, 60 more than the box, so 30 stick out on each side: 10 - 30
        // = -20.
        Assert.Equal(new Vector2(-20f, 20f), placed.Position);
    }

    [Fact]
    public void Empty_text_places_nothing()
    {
        Assert.Empty(Arrange(string.Empty, HorizontalAlign.Left, VerticalAlign.Top, wrap: true));
    }

    private static List<PlacedLine> Arrange(string text, HorizontalAlign horizontal, VerticalAlign vertical, bool wrap)
    {
        var placed = new List<PlacedLine>();
        TextLayout.Arrange(new FixedAdvanceMeasure(), FixedAdvanceMeasure.Font, 20f, text, Box, horizontal, vertical, wrap, placed);
        return placed;
    }
}
