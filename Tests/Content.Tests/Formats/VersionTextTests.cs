/*
 * Pins down which version texts VersionText accepts, from a string or from UTF-8 bytes, and how it
 * writes them. Parse trims what surrounds the version and raises ContentFormatException for bad
 * input. Encode writes the bare text and raises ArgumentException instead.
 */
using System.Text;

namespace Kiv.Content.Tests.Formats;

public sealed class VersionTextTests
{
    [Theory]
    [InlineData("2026.12.27.1", "2026.12.27.1")]
    [InlineData("  v1-rc_2\r\n", "v1-rc_2")]
    [InlineData("\uFEFF2026.12.27.1\n", "2026.12.27.1")]
    [InlineData("a", "a")]
    public void Reads_a_good_version(string text, string version)
    {
        Assert.Equal(version, VersionText.Parse(text));
        // The byte overload must strip the same padding: in the third row the leading U+FEFF
        // arrives here as the bytes EF BB BF.
        Assert.Equal(version, VersionText.Parse(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>
    /// Text of whitespace alone counts as empty, while a space inside, as in "v 1", is malformed;
    /// single dots pass but "1..2" does not.
    /// </summary>
    [Theory]
    [InlineData("", "version text is empty")]
    [InlineData(" \r\n\t", "version text is empty")]
    [InlineData("../v", "version text is malformed")]
    [InlineData("v 1", "version text is malformed")]
    [InlineData("v/1", "version text is malformed")]
    [InlineData("v\\1", "version text is malformed")]
    [InlineData(".hidden", "version text is malformed")]
    [InlineData("1..2", "version text is malformed")]
    [InlineData("v\u00001", "version text is malformed")]
    [InlineData("版本1", "version text is malformed")]
    public void Refuses_a_bad_version_with_a_clear_message(string text, string message)
    {
        Assert.Equal(message, Assert.Throws<ContentFormatException>(() => VersionText.Parse(text)).Message);
    }

    [Fact]
    public void Refuses_bytes_that_are_not_utf8()
    {
        // 0x31 is a valid "1", but 0xFF cannot occur in UTF-8.
        Assert.Equal("version text is malformed", Assert.Throws<ContentFormatException>(() => VersionText.Parse(new byte[] { 0x31, 0xFF })).Message);
    }

    [Fact]
    public void Writes_plain_utf8_that_reads_back()
    {
        var bytes = VersionText.Encode("2026.12.27.1");
        // Exact equality also rules out a byte order mark or a trailing newline.
        Assert.Equal("2026.12.27.1"u8.ToArray(), bytes);
        Assert.Throws<ArgumentException>(() => VersionText.Encode("../x"));
    }
}
