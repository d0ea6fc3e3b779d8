/*
 * Runs LineBreaker.Break over texts and widths with a measure of fixed advances, so that each
 * expected break can be worked out by hand.
 */
using Kiv.Engine.Text;

namespace Kiv.Engine.Text.Tests;

public sealed class LineBreakerTests
{
    // At size 20 a narrow character is 10 wide and a wide one 20.
    public static TheoryData<string, float, string[]> Cases => new()
    {
        { "hello world foo", 100f, ["hello", "world foo"] },
        { "hello world foo", float.PositiveInfinity, ["hello world foo"] },
        { "正在初始化游戏", 100f, ["正在初始化", "游戏"] },
        { "下载 abc完成了", 100f, ["下载 abc完", "成了"] },
        { "abcdefghijklmnop", 100f, ["abcdefghij", "klmnop"] },
        { "aaaa     bbbbbb", 60f, ["aaaa", "bbbbbb"] },
        { "a\nb", 100f, ["a", "b"] },
        { "a\r\n\r\nb", 100f, ["a", "", "b"] },
        { "", 100f, [""] },
        { "😀😀😀", 45f, ["😀😀", "😀"] },
        { "正", 5f, ["正"] },
    };

    /// <summary>
    /// At width 100, "hello world" needs 110 and breaks at its space, while "下载 abc完" needs exactly
    /// 100 and still fits. A character wider than the limit, like 正 at 5, gets a line of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_break_at_spaces_between_wide_characters_and_inside_overlong_words(string text, float width, string[] expected)
    {
        var lines = new List<string>();
        LineBreaker.Break(new FixedAdvanceMeasure(), FixedAdvanceMeasure.Font, 20f, text, width, lines);
        Assert.Equal(expected, lines);
    }
}
