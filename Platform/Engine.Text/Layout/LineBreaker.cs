using System.Text;

namespace Kiv.Engine.Text;

/// <summary>
/// Greedy line breaking by measured width: lines break at line feeds, between words at spaces, and between
/// any two wide (CJK) characters; a word wider than the line is cut between characters.
/// </summary>
public static class LineBreaker
{
    public static void Break(ITextMeasure measure, Font font, float size, string text, float maxWidth, List<string> lines)
    {
        var wrap = maxWidth > 0f && float.IsFinite(maxWidth);
        var line = new StringBuilder();
        foreach (var raw in text.Split('\n'))
        {
            var paragraph = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (!wrap)
            {
                lines.Add(paragraph);
                continue;
            }

            line.Clear();
            var wrapped = false;
            var i = 0;
            while (i < paragraph.Length)
            {
                var length = TokenLength(paragraph, i);
                var isSpace = paragraph[i] == ' ';
                if (line.Length == 0 && wrapped && isSpace)
                {
                    i += length;
                    continue;
                }

                var candidate = line.ToString() + paragraph.Substring(i, length);
                if (Width(measure, font, size, candidate) <= maxWidth)
                {
                    line.Append(paragraph, i, length);
                    i += length;
                    continue;
                }

                if (line.Length > 0)
                {
                    lines.Add(line.ToString().TrimEnd(' '));
                    line.Clear();
                    wrapped = true;
                    continue;
                }

                // Alone on its line and still too wide: cut it after the longest prefix that fits (at least one character).
                var fit = LongestFittingPrefix(measure, font, size, paragraph, i, length, maxWidth);
                lines.Add(paragraph.Substring(i, fit));
                i += fit;
                wrapped = true;
            }

            if (line.Length > 0 || !wrapped) lines.Add(line.ToString());
        }
    }

    /// <summary>A run of spaces, one wide character, or a run of other characters up to the next space or wide character.</summary>
    private static int TokenLength(string s, int start)
    {
        if (s[start] == ' ')
        {
            var end = start + 1;
            while (end < s.Length && s[end] == ' ') end++;
            return end - start;
        }

        if (IsWide(s[start])) return CharLength(s, start);
        var j = start;
        while (j < s.Length && s[j] != ' ' && !IsWide(s[j])) j += CharLength(s, j);
        return j - start;
    }

    private static int LongestFittingPrefix(ITextMeasure measure, Font font, float size, string s, int start, int length, float maxWidth)
    {
        var fit = CharLength(s, start);
        while (fit < length)
        {
            var next = fit + CharLength(s, start + fit);
            if (Width(measure, font, size, s.Substring(start, next)) > maxWidth) break;
            fit = next;
        }

        return fit;
    }

    private static int CharLength(string s, int i) => char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? 2 : 1;

    // CJK radicals onward: ideographs, kana, hangul, CJK punctuation and full-width forms break anywhere.
    private static bool IsWide(char c) => c >= '\u2E80' && !char.IsLowSurrogate(c) && !(c >= '\uFB00' && c < '\uFE30');

    private static float Width(ITextMeasure measure, Font font, float size, string s) => measure.MeasureText(font, size, s).X;
}
