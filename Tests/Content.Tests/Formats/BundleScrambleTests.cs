/*
 * Checks that BundleScramble.Apply, which works in place, XORs each byte with one key whatever its
 * position, so that applying it twice restores the data and chunks can be handled separately.
 */
namespace Kiv.Content.Tests.Formats;

public sealed class BundleScrambleTests
{
    /// <summary>
    /// The cast wraps at 256: i = 9 gives 286, stored as 30.
    /// </summary>
    private static byte[] Sample(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 7)).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(4099)]
    public void Xors_every_byte_with_the_key_and_keeps_the_length(int length)
    {
        var data = Sample(length);
        var scrambled = data.ToArray();

        BundleScramble.Apply(scrambled, BundleScramble.DefaultKey);

        Assert.Equal(data.Select(b => (byte)(b ^ BundleScramble.DefaultKey)), scrambled);
        BundleScramble.Apply(scrambled, BundleScramble.DefaultKey);
        Assert.Equal(data, scrambled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(1024)]
    [InlineData(5000)]
    public void Any_chunking_unscrambles_to_the_original(int chunk)
    {
        var data = Sample(10_007);
        var stored = data.ToArray();
        BundleScramble.Apply(stored, BundleScramble.DefaultKey);

        var back = new byte[stored.Length];
        for (var at = 0; at < stored.Length; at += chunk)
        {
            // The last chunk may be short: 10,007 bytes in chunks of 1024 leave 791.
            var n = Math.Min(chunk, stored.Length - at);
            stored.AsSpan(at, n).CopyTo(back.AsSpan(at));
            // Apply gets no offset, so this would fail if the result depended on a byte's place in
            // the file.
            BundleScramble.Apply(back.AsSpan(at, n), BundleScramble.DefaultKey);
        }

        Assert.Equal(data, back);
    }

    [Fact]
    public void The_default_key_gives_the_stored_form_the_bundles_on_disk_have()
    {
        byte[] data = [0x00, 0x01, 0x4B, 0x69, 0x76, 0x58, 0xA7, 0xFF];

        BundleScramble.Apply(data, BundleScramble.DefaultKey);

        // Fixed bytes catch a changed key, which the round trips above would not notice.
        Assert.Equal(new byte[] { 0xA7, 0xA6, 0xEC, 0xCE, 0xD1, 0xFF, 0x00, 0x58 }, data);
    }

    [Fact]
    public void The_default_key_changes_every_byte()
    {
        // A byte XORed with a key leaves it unchanged only when the key is 0.
        Assert.NotEqual(0, BundleScramble.DefaultKey);
    }
}
