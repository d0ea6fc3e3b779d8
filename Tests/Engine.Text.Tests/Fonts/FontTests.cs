/*
 * Checks which leading bytes Font.FromBytes takes and which name Font.FromFile gives. One theory
 * serves accepted and refused data: a null refusal means the font must load, and a text means an
 * ArgumentException whose message contains it.
 */
using Kiv.Engine.Text;

namespace Kiv.Engine.Text.Tests;

public sealed class FontTests
{
    public static TheoryData<byte[], string?> Headers => new()
    {
        { Header(0x00, 0x01, 0x00, 0x00), null },
        { Header((byte)'t', (byte)'r', (byte)'u', (byte)'e'), null },
        { Header((byte)'O', (byte)'T', (byte)'T', (byte)'O'), null },
        { Header((byte)'t', (byte)'t', (byte)'c', (byte)'f'), "collection" },
        { Header(0x89, (byte)'P', (byte)'N', (byte)'G'), "not a TrueType or OpenType" },
        { new byte[] { 0x00, 0x01, 0x00, 0x00 }, "too short" },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void Only_single_face_font_files_are_taken(byte[] data, string? refusal)
    {
        if (refusal is null)
        {
            Assert.Same(data, Font.FromBytes(data, "face").Data);
            return;
        }

        var e = Assert.Throws<ArgumentException>(() => Font.FromBytes(data, "face"));
        Assert.Contains(refusal, e.Message);
    }

    [Fact]
    public void A_font_read_from_a_file_is_named_after_it()
    {
        // The random part keeps runs that overlap from sharing one file.
        var path = Path.Combine(Path.GetTempPath(), $"kiv-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, Header(0x00, 0x01, 0x00, 0x00));
        try
        {
            Assert.Equal(Path.GetFileNameWithoutExtension(path), Font.FromFile(path).Name);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Twelve bytes with the tag under test in front. The "too short" row has an accepted tag but
    /// four bytes, so its length decides the refusal.
    /// </summary>
    private static byte[] Header(byte a, byte b, byte c, byte d) => [a, b, c, d, 0, 12, 0, 128, 0, 3, 0, 32];
}
