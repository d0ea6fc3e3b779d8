/*
 * Checks how loud sounds come out of the mix: clip level times emitter volume times the gain of
 * the bus chain, summed over voices and clamped only at the 16-bit conversion. The mix tests play
 * clips of known level through an AudioRig, tick it and read the captured samples, so a peak can
 * be compared directly with the expected product.
 */
namespace Kiv.Engine.Tests.Audio;

public sealed class MixLevelTests
{
    /// <summary>
    /// Levels are in decibels, with gain = 10^(dB / 20), so -6.0206 dB halves. The gains of master
    /// and bus multiply: a 0.5 clip through both at -6.0206 dB is heard at 0.5 * 0.5 * 0.5 = 0.125.
    /// </summary>
    private static SoundMixer Mixer(float master = 0f, float sound = 0f)
    {
        var mixer = new SoundMixer("mix", master);
        mixer.AddBus("Master/Sound", sound);
        mixer.AddBus("Master/Music");
        mixer.ExposeParameter("Sound", "Master/Sound");
        return mixer;
    }

    /// <summary>
    /// -20 dB is a gain of 0.1, hence 0.05; 60 dB is held at +20 dB, a gain of 10, hence 5. A NaN
    /// level mutes, whereas a bus of a destroyed mixer is passed over and leaves the clip at 0.5.
    /// </summary>
    public static TheoryData<string, Action<SoundEmitter>, float> Levels => new()
    {
        { "straight to the listener", _ => { }, 0.5f },
        { "through a group at 0 dB", e => e.Output = Mixer().FindBus("Master/Sound"), 0.5f },
        { "through a group at -6.02 dB", e => e.Output = Mixer(sound: -6.0206f).FindBus("Master/Sound"), 0.25f },
        { "through master and group at -6.02 dB each", e => e.Output = Mixer(-6.0206f, -6.0206f).FindBus("Master/Sound"), 0.125f },
        { "through a parameter set to -20 dB", e => { var m = Mixer(); m.SetFloat("Sound", -20f); e.Output = m.FindBus("Master/Sound"); }, 0.05f },
        { "group at NaN dB", e => e.Output = Mixer(sound: float.NaN).FindBus("Master/Sound"), 0f },
        { "group at -infinity dB", e => e.Output = Mixer(sound: float.NegativeInfinity).FindBus("Master/Sound"), 0f },
        { "group above the +20 dB cap", e => e.Output = Mixer(sound: 60f).FindBus("Master/Sound"), 5f },
        { "group of a destroyed mixer counts as none", e => { var m = Mixer(sound: -6.0206f); e.Output = m.FindBus("Master/Sound"); EngineObject.Destroy(m); }, 0.5f },
        { "volume 0.5", e => e.Volume = 0.5f, 0.25f },
        { "volume above 1 counts as 1", e => e.Volume = 3f, 0.5f },
        { "negative volume counts as 0", e => e.Volume = -1f, 0f },
        { "NaN volume counts as 0", e => e.Volume = float.NaN, 0f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_half_scale_clip_is_heard_at_its_volume_times_its_group_chain(string why, Action<SoundEmitter> setup, float expected)
    {
        // The text only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = why;
        var rig = new AudioRig();
        var emitter = rig.Emitter(AudioRig.Level(0.5f, 1f), setup);
        emitter.Play();
        rig.Tick();

        Assert.Equal(expected, rig.Peak(), 4);
        // A mono clip goes to both channels at the same level.
        Assert.Equal(rig.Capture.Channel(0), rig.Capture.Channel(1));
    }

    [Fact]
    public void Volume_is_kept_as_set_and_read_at_every_block()
    {
        var rig = new AudioRig();
        var emitter = rig.Emitter(AudioRig.Level(0.5f, 1f), e => e.Volume = float.NaN);
        // The property hands back NaN unchanged; it counts as 0 only when mixed, so the first tick
        // is silent and the second gives 0.5 * 0.5.
        Assert.True(float.IsNaN(emitter.Volume));
        emitter.Play();
        rig.Tick();
        emitter.Volume = 0.5f;
        rig.Tick();

        Assert.Equal((0f, 0.25f), (rig.Peak(0, AudioRig.FramesPerTick), rig.Peak(AudioRig.FramesPerTick)));
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_apart()
    {
        var rig = new AudioRig();
        // 100 interleaved frames, so index 99 is the last one that sounds and index 100 must
        // already be silent.
        rig.Emitter(new SoundClip("lr", 48000, 2, [.. Enumerable.Repeat(new[] { 0.25f, -0.5f }, 100).SelectMany(x => x)])).Play();
        rig.Tick();

        Assert.Equal((0.25f, -0.5f), (rig.Capture.Channel(0)[99], rig.Capture.Channel(1)[99]));
        Assert.Equal((0f, 0f), (rig.Capture.Channel(0)[100], rig.Capture.Channel(1)[100]));
    }

    [Fact]
    public void An_overloaded_mix_clips_at_the_16_bit_conversion_instead_of_wrapping()
    {
        var rig = new AudioRig();
        rig.Emitter(AudioRig.Level(0.8f, 1f)).Play();
        rig.Emitter(AudioRig.Level(0.8f, 1f)).Play();
        rig.Tick();
        var pcm = new short[rig.Capture.Samples.Length];
        AudioState.ToPcm16(rig.Capture.Samples, pcm);

        // The float mix keeps the full sum of 0.8 + 0.8. Scaled by 32767 that is about 52427,
        // which would wrap to a negative short if it were not clamped.
        Assert.Equal(1.6f, rig.Peak(), 5);
        Assert.All(pcm, s => Assert.Equal(short.MaxValue, s));
    }

    [Fact]
    public void The_16_bit_conversion_clamps_both_ways_and_reads_NaN_as_silence()
    {
        var pcm = new short[7];
        AudioState.ToPcm16([2f, -3f, 0.5f, float.NaN, 1f, -1f, float.NegativeInfinity], pcm);

        // The scale is 32767 on both sides, so -1 becomes -32767 and not -32768; 0.5 gives
        // 16383.5, rounded to 16384.
        Assert.Equal(new short[] { 32767, -32767, 16384, 0, 32767, -32767, -32767 }, pcm);
    }
}
