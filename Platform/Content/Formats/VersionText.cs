using System.Text;

namespace Kiv.Content;

/// <summary>The "{package}.version" file: one content version as UTF-8 text.</summary>
public static class VersionText
{
    /// <summary>The version the text names; it comes from the server, so it must be a safe name before it reaches a path.</summary>
    public static string Parse(string text)
    {
        var version = text.Trim().Trim('\uFEFF').Trim();
        if (version.Length == 0) throw new ContentFormatException("version text is empty");
        if (!ContentNames.IsSafeName(version)) throw new ContentFormatException("version text is malformed");
        return version;
    }

    public static string Parse(ReadOnlySpan<byte> utf8)
    {
        string text;
        try
        {
            text = StrictUtf8.GetString(utf8);
        }
        catch (DecoderFallbackException)
        {
            throw new ContentFormatException("version text is malformed");
        }

        return Parse(text);
    }

    /// <summary>UTF-8 without a byte-order mark, no line end.</summary>
    public static byte[] Encode(string version)
    {
        if (!ContentNames.IsSafeName(version)) throw new ArgumentException($"'{version}' is not a safe version name", nameof(version));
        return Encoding.UTF8.GetBytes(version);
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
