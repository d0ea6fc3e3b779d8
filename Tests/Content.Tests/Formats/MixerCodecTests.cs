/*
 * Tests how a mixer description is written as JSON, read back and turned into a mixer of nested
 * buses with named volume parameters. Sample is the valid description, and the Refusals table
 * breaks it one rule at a time. Build is given descriptions directly, while Decode starts from
 * bytes and so also covers JSON that cannot be read. The last test loads the demo game's own mixer
 * file.
 */
using Kiv.Engine;

namespace Kiv.Content.Tests.Formats;

public sealed class MixerCodecTests
{
    /// <summary>
    /// Master/Sound has no volume and so stands at 0 dB. Master/Music gets -3 from its group but -6
    /// from the parameter bgm, which lets a test see which one wins.
    /// </summary>
    private static MixerDescription Sample() => new()
    {
        Groups =
        [
            new() { Path = "Master", VolumeDb = -1.5f },
            new() { Path = "Master/Sound" },
            new() { Path = "Master/Music", VolumeDb = -3f },
            new() { Path = "Master/Music/Ambience", VolumeDb = -12f },
        ],
        Parameters =
        [
            new() { Name = "Sound", Group = "Master/Sound" },
            new() { Name = "bgm", Group = "Master/Music", VolumeDb = -6f },
        ],
    };

    [Fact]
    public void A_description_survives_encoding_and_decodes_to_the_mixer_it_describes()
    {
        var bytes = MixerCodec.Encode(Sample());
        // Comparing the bytes after a second encoding shows that Parse loses nothing Encode
        // writes.
        Assert.Equal(bytes, MixerCodec.Encode(MixerCodec.Parse(bytes)));

        var mixer = MixerCodec.Decode(bytes, "AudioMix");
        Assert.Equal("AudioMix", mixer.Name);
        Assert.Equal(["Master", "Master/Sound", "Master/Music", "Master/Music/Ambience"], mixer.Buses.Select(b => b.Path));
        // Music ends at -6, not -3: the parameter's volume replaces the one given by its group.
        Assert.Equal([-1.5f, 0f, -6f, -12f], mixer.Buses.Select(b => b.VolumeDecibels));
        // The parent is found from the path, and must be the same bus object and not an equal
        // copy.
        Assert.Same(mixer.FindBus("Master/Music"), mixer.FindBus("Master/Music/Ambience")!.Parent);
        Assert.True(mixer.GetFloat("bgm", out var bgm));
        Assert.Equal(-6f, bgm);
        Assert.Equal(["Sound", "bgm"], mixer.ParameterNames);
    }

    /// <summary>
    /// Groups must be listed parent first, starting with Master. Reversing the list therefore puts
    /// Ambience in front and fails on the root, and inserting Master/Voice/Chat fails because
    /// Master/Voice was not added before it. The last row hits Groups[1], which is Master/Sound.
    /// </summary>
    public static TheoryData<string, Action<MixerDescription>, string> Refusals => new()
    {
        { "no groups", d => d.Groups.Clear(), "root group 'Master' first" },
        { "root not first", d => d.Groups.Reverse(), "root group 'Master' first" },
        { "root of another name", d => d.Groups[0].Path = "Main", "root group 'Master' first" },
        { "repeated path", d => d.Groups.Add(new() { Path = "Master/Sound" }), "mixer group 'Master/Sound' exists already" },
        { "child before its parent", d => d.Groups.Insert(1, new() { Path = "Master/Voice/Chat" }), "has no parent group 'Master/Voice'" },
        { "path outside the root", d => d.Groups.Add(new() { Path = "Music" }), "must be a path under Master" },
        { "path ending in a slash", d => d.Groups.Add(new() { Path = "Master/" }), "must be a path under Master" },
        { "parameter on no group", d => d.Parameters.Add(new() { Name = "voice", Group = "Master/Voice" }), "names the group 'Master/Voice', which does not exist" },
        { "repeated parameter", d => d.Parameters.Add(new() { Name = "bgm", Group = "Master/Sound" }), "mixer parameter 'bgm' exists already" },
        { "parameter without a name", d => d.Parameters.Add(new() { Name = "", Group = "Master" }), "needs a name" },
        { "infinite volume", d => d.Groups[1].VolumeDb = float.PositiveInfinity, "'Master/Sound' is not a finite number" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Mixers_that_do_not_hold_together_are_refused_naming_the_fault(string why, Action<MixerDescription> spoil, string expected)
    {
        _ = why;
        var description = Sample();
        spoil(description);
        // Build is called without going through JSON, which has no way to write the infinite
        // volume.
        var e = Assert.Throws<ContentFormatException>(() => MixerCodec.Build(description));
        Assert.Contains(expected, e.Message);
        // .NET adds "(Parameter 'x')" to the message of an ArgumentException that names its
        // parameter; that tail must not reach the reader of a content error.
        Assert.DoesNotContain("(Parameter", e.Message);
    }

    /// <summary>
    /// The second row is sound JSON with a null list and gets its own message; a string where a
    /// number belongs counts as invalid JSON.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("""{"groups": null, "parameters": []}""", "no group or parameter list")]
    [InlineData("""{"groups": [{"path": "Master", "volumeDb": "loud"}], "parameters": []}""", "not valid JSON")]
    public void Bytes_that_are_no_mixer_are_refused(string json, string expected)
    {
        var e = Assert.Throws<ContentFormatException>(() => MixerCodec.Decode(System.Text.Encoding.UTF8.GetBytes(json)));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_demo_mixer_routes_sounds_first_then_music_with_their_parameters_at_0_dB()
    {
        // Read from the test's output folder, so the build has to copy the game's assets there.
        var path = Path.Combine(AppContext.BaseDirectory, "Game", "Assets", "AssetPackage", "Audio", "AudioMix.mixer");
        var mixer = MixerCodec.Decode(File.ReadAllBytes(path), "AudioMix");

        // The order matters as well as the names: sounds come first, then music.
        Assert.Equal(["Master/Sound", "Master/Music"], mixer.FindBuses("Master/").Select(b => b.Path));
        Assert.True(mixer.GetFloat("Sound", out var sound) && mixer.GetFloat("bgm", out var bgm) && sound == 0f && bgm == 0f);
        Assert.True(mixer.SetFloat("bgm", -6.02f));
        // SetFloat on the parameter must change the volume of the bus it is tied to.
        Assert.Equal(-6.02f, mixer.FindBus("Master/Music")!.VolumeDecibels);
    }
}
