/*
 * Checks how a playing voice follows a change of gain, by comparing captured samples with computed
 * ones. A case sets up an emitter on a steady 0.5 clip, renders one block, makes its change and
 * renders two more blocks. The expected levels are 0.5 times the volume and the group's gain.
 */
namespace Kiv.Engine.Tests.Audio;

public sealed class GainRampTests
{
    /// <summary>
    /// The two numbers are output levels before and after the change. A group at -6.0206 dB passes
    /// half, so 0.5 becomes 0.25; one at -20 dB passes a tenth, giving 0.05.
    /// </summary>
    public static TheoryData<string, Action<SoundEmitter>, Action<SoundEmitter>, float, float> Changes => new()
    {
        { "volume down", _ => { }, e => e.Volume = 0.5f, 0.5f, 0.25f },
        { "volume up from silence", e => e.Volume = 0f, e => e.Volume = 1f, 0f, 0.5f },
        { "group parameter down 6.02 dB", e => e.Output = Mixer().FindBus("Master/Music"), e => e.Output!.Mixer.SetFloat("bgm", -6.0206f), 0.5f, 0.25f },
        { "moved to a quieter group", e => e.Output = Mixer().FindBus("Master/Music"), e => e.Output = e.Output!.Mixer.FindBus("Master/Quiet"), 0.5f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_gain_ramps_in_a_straight_line_across_the_next_block_then_holds(string why, Action<SoundEmitter> setup, Action<SoundEmitter> change, float from, float to)
    {
        _ = why;
        var rig = new AudioRig();
        var emitter = rig.Emitter(AudioRig.Level(0.5f, 1f), setup);
        emitter.Play();
        rig.Tick();
        change(emitter);
        rig.Tick(2);

        var left = rig.Capture.Channel(0);
        const int n = AudioRig.FramesPerTick;
        Assert.Equal(from, left[n - 1], 5);
        // Frame 0 has already moved one n-th of the way, so the block's last frame lands on the
        // new gain.
        for (var k = 0; k < n; k++) Assert.True(Math.Abs(from + ((to - from) * (k + 1) / n) - left[n + k]) < 1e-5, $"frame {k} of the ramp: {left[n + k]}");
        Assert.Equal(to, left[(2 * n) - 1], 5);
        Assert.All(left[(2 * n)..], s => Assert.Equal(to, s, 5));
        Assert.Equal(left, rig.Capture.Channel(1));
    }

    [Fact]
    public void A_voice_starts_at_its_gain_and_a_stop_cuts_it_without_a_ramp()
    {
        var rig = new AudioRig();
        var emitter = rig.Emitter(AudioRig.Level(0.5f, 1f), e => e.Volume = 0.5f);
        emitter.Play();
        rig.Tick();
        emitter.Stop();
        rig.Tick();

        // Exact equality on the very first frame rules out a fade-in: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, rig.Capture.Channel(0)[0]);
        Assert.Equal(0f, rig.Peak(AudioRig.FramesPerTick));
    }

    private static SoundMixer Mixer()
    {
        var mixer = new SoundMixer("mix");
        mixer.AddBus("Master/Music");
        mixer.AddBus("Master/Quiet", -20f);
        mixer.ExposeParameter("bgm", "Master/Music");
        return mixer;
    }
}
