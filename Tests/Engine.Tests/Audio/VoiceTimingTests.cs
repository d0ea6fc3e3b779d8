/*
 * Checks how long voices last, how clips at other sample rates are converted to the 48 kHz output,
 * and how main voices and one-shots combine. The tests play known signals such as steady levels, a
 * sine and a ramp, tick the rig, and compare the captured frames with values worked out from the
 * signal. Steady levels add up, so a peak tells which voices were sounding in a range of frames.
 */
namespace Kiv.Engine.Tests.Audio;

public sealed class VoiceTimingTests
{
    [Theory]
    [InlineData(24000)]
    [InlineData(44100)]
    [InlineData(48000)]
    [InlineData(96000)]
    public void A_clip_at_any_rate_lasts_as_long_at_48_kHz(int rate)
    {
        var rig = new AudioRig();
        var emitter = rig.Emitter(AudioRig.Level(0.5f, 0.3f, rate));
        emitter.Play();
        rig.Tick(4);

        // 0.3 s at 48 kHz is 14400 frames whatever the clip's rate; one frame either way is
        // allowed for rounding at the end.
        Assert.InRange(rig.SoundingFrames(), 14399, 14401);
        Assert.Equal(0.5f, rig.Peak(100, 14000), 5);
        Assert.False(emitter.IsPlaying);
    }

    [Theory]
    [InlineData(24000)]
    [InlineData(22050)]
    public void A_resampled_tone_keeps_its_pitch(int rate)
    {
        var rig = new AudioRig();
        rig.Emitter(AudioRig.Sine(0.5f, 440f, 1f, rate)).Play();
        rig.Tick(8);

        var left = rig.Capture.Channel(0);
        var upward = 0;
        // Counts steps from a negative sample to one at or above zero, one per cycle, so 440 Hz
        // for 1 s gives about 440. A wrong resampling step would shift the count far beyond the
        // tolerance of one.
        for (var i = 1; i < left.Length; i++) upward += left[i - 1] < 0f && left[i] >= 0f ? 1 : 0;
        Assert.InRange(upward, 439, 441);
    }

    [Fact]
    public void A_looping_clip_runs_on_and_one_that_does_not_loop_stops()
    {
        var rig = new AudioRig();
        var looping = rig.Emitter(AudioRig.Level(0.25f, 0.05f), e => e.Loop = true);
        var once = rig.Emitter(AudioRig.Level(0.5f, 0.05f));
        looping.Play();
        once.Play();
        rig.Tick(2);

        Assert.True(looping.IsPlaying);
        Assert.False(once.IsPlaying);
        // Both clips last 2400 frames: 0.25 + 0.5 sound together up to there, and only the looping
        // 0.25 remains after it.
        Assert.Equal(0.75f, rig.Peak(0, 2400), 5);
        Assert.Equal(0.25f, rig.Peak(2400, 2 * AudioRig.FramesPerTick), 5);
        Assert.Equal(1, rig.World.Audio.PlayingVoiceCount);
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(22050)]
    public void A_looping_clip_at_another_rate_wraps_into_its_start_without_holding_its_last_sample(int rate)
    {
        // A rising ramp: each output frame lies between two clip frames, and past the last one it leans into the first.
        var frames = 997;
        var ramp = new float[frames];
        // The ramp runs from 1/997 to 1, so the wrap is its one large jump. Halfway between the
        // last and first frame the output should be near 0.5, while a held last sample would give
        // 1.
        for (var i = 0; i < frames; i++) ramp[i] = (i + 1) / (float)frames;
        var rig = new AudioRig();
        rig.Emitter(new SoundClip("ramp", rate, 1, ramp), e => e.Loop = true).Play();
        rig.Tick();

        var left = rig.Capture.Channel(0);
        // Clip frames advanced per output frame: 0.91875 at 44100 and 0.459375 at 22050.
        var step = (double)rate / AudioState.SampleRate;
        var betweenLastAndFirst = 0;
        for (var o = 0; o < left.Length; o++)
        {
            var position = o * step % frames;
            var i = (int)position;
            var t = (float)(position - i);
            var expected = ramp[i] + ((ramp[(i + 1) % frames] - ramp[i]) * t);
            Assert.True(Math.Abs(expected - left[o]) < 1e-3, $"frame {o} at clip position {position:0.###}: {left[o]}, expected {expected}");
            betweenLastAndFirst += i == frames - 1 && t > 0f ? 1 : 0;
        }

        // Guards against an empty proof: without frames that fall between the last sample and the
        // first, the comparison above would not test the wrap.
        Assert.True(betweenLastAndFirst >= 2, "the tick should pass the wrap more than once");
    }

    [Fact]
    public void One_shots_overlap_at_their_clamped_scales_and_stop_with_the_emitter()
    {
        var rig = new AudioRig();
        var clip = AudioRig.Level(0.25f, 1f);
        var emitter = rig.Emitter(null, e => e.Volume = 0.5f);
        emitter.PlayOneShot(clip);
        emitter.PlayOneShot(clip, 4f);
        emitter.PlayOneShot(clip, 0.5f);
        emitter.PlayOneShot(clip, float.NaN);
        rig.Tick();
        emitter.Stop();
        rig.Tick();

        // Scale 4 counts as 1 and NaN adds nothing, so the scaled clips give 0.25 + 0.25 + 0.125,
        // halved by the volume to 0.3125.
        Assert.Equal(0.5f * (0.25f + 0.25f + 0.125f), rig.Peak(0, AudioRig.FramesPerTick), 5);
        Assert.Equal(0f, rig.Peak(AudioRig.FramesPerTick));
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Play_restarts_the_main_voice_and_leaves_one_shots_sounding()
    {
        var rig = new AudioRig();
        var emitter = rig.Emitter(AudioRig.Level(0.25f, 0.2f));
        emitter.PlayOneShot(AudioRig.Level(0.5f, 1f));
        emitter.Play();
        rig.Tick();
        emitter.Play();
        rig.Tick();

        // A second copy of the main voice would peak at 1.0, so 0.75 shows that Play replaced the
        // first one.
        Assert.Equal(0.75f, rig.Peak(AudioRig.FramesPerTick, AudioRig.FramesPerTick + 9600), 5);
        Assert.Equal(2, rig.World.Audio.PlayingVoiceCount);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_emitter_comes_alive()
    {
        var rig = new AudioRig();
        var emitter = new SceneObject(rig.World, "Auto").AddComponent<SoundEmitter>(e => e.Clip = AudioRig.Level(0.5f, 1f));
        rig.Tick();

        Assert.True(emitter.IsPlaying);
        Assert.Equal(0.5f, rig.Peak(), 5);
    }

    /// <summary>
    /// The frame counts are rounded up: 0.0001 s is 4.8 frames. Thirty such ticks must give 144
    /// frames, where cutting each tick to 4 would give 120 and rounding each to 5 would give 150.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 4800)]
    [InlineData(1f / 60f, 800)]
    [InlineData(0.0001f, 5)]
    public void Capture_renders_the_frames_of_the_unscaled_time_carrying_fractions_over(float delta, int framesPerTick)
    {
        var rig = new AudioRig();
        rig.World.Clock.TimeScale = 0f;
        for (var i = 0; i < 30; i++) rig.World.Tick(delta);

        Assert.Equal((long)Math.Round(30 * (double)delta * AudioState.SampleRate), rig.Capture.FrameCount);
        Assert.InRange(rig.Capture.FrameCount, 30 * (framesPerTick - 1), 30 * framesPerTick);
        rig.Capture.Clear();
        Assert.Equal(0, rig.Capture.FrameCount);
    }
}
