/*
 * Drives the mixer by hand through its three steps: AudioState publishes its voices to a snapshot,
 * VoiceMix renders blocks from that snapshot, and ended voice ids are handed back to AudioState.
 * The rig is never ticked here, so a change on an emitter reaches the mix only through Publish,
 * and an end reaches the emitter only through Retire. The test framework builds a new instance for
 * each test, so the fields start fresh.
 */
namespace Kiv.Engine.Tests.Audio;

/// <summary>An output that mixes away from the main thread: it renders from the last published state and reports ends back.</summary>
public sealed class VoiceMixTests
{
    private const int Block = 240;

    private readonly AudioRig rig = new();
    private readonly MixSnapshot snapshot = new();
    private readonly VoiceMix mix = new();

    private AudioState Audio => rig.World.Audio;

    [Fact]
    public void The_mix_plays_on_from_the_last_snapshot_and_its_end_reaches_the_emitter_at_the_next_look()
    {
        var emitter = rig.Emitter(AudioRig.Level(0.5f, 0.05f));
        emitter.Play();
        Audio.Publish(snapshot);
        // 0.05 s is 2400 frames: ten blocks sound, the eleventh is silent, with no publish in between (a stalled main thread).
        var blocks = Enumerable.Range(0, 11).Select(_ => Render()).ToArray();

        Assert.All(blocks[..10], b => Assert.All(b, s => Assert.Equal(0.5f, s)));
        Assert.All(blocks[10], s => Assert.Equal(0f, s));
        // The mix has finished the voice, but the emitter still counts as playing until the ended
        // id is retired.
        Assert.True(emitter.IsPlaying);
        Retire();
        Assert.False(emitter.IsPlaying);
        Assert.Equal(0, Audio.PlayingVoiceCount);
    }

    [Fact]
    public void A_voice_the_mix_ended_stays_silent_while_an_older_snapshot_still_lists_it()
    {
        // 0.005 s is 240 frames, exactly one block, so the first Render uses up this voice while
        // the looping one wraps and goes on.
        var once = rig.Emitter(AudioRig.Level(0.5f, 0.005f));
        var loop = rig.Emitter(AudioRig.Level(0.25f, 0.005f), e => e.Loop = true);
        once.Play();
        loop.Play();
        Audio.Publish(snapshot);
        Render();
        // The main thread has not seen the end yet and publishes the voice again.
        Audio.Publish(snapshot);

        Assert.All(Render(), s => Assert.Equal(0.25f, s));
        Retire();
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void A_voice_is_heard_from_the_first_snapshot_that_lists_it_and_stops_with_the_first_that_does_not()
    {
        var emitter = rig.Emitter(AudioRig.Level(0.5f, 1f));
        Audio.Publish(snapshot);
        emitter.Play();
        var before = Render();
        Audio.Publish(snapshot);
        var started = Render();
        emitter.Stop();
        // Stop alone changes nothing audible, because the mix still reads the snapshot published
        // before it.
        var stillListed = Render();
        Audio.Publish(snapshot);

        Assert.All(before, s => Assert.Equal(0f, s));
        Assert.All(started, s => Assert.Equal(0.5f, s));
        Assert.All(stillListed, s => Assert.Equal(0.5f, s));
        Assert.All(Render(), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_restarted_main_voice_begins_again_at_its_clip_start()
    {
        var ramp = new float[4 * Block];
        for (var i = 0; i < ramp.Length; i++) ramp[i] = i / (float)ramp.Length;
        var emitter = rig.Emitter(new SoundClip("ramp", AudioState.SampleRate, 1, ramp));
        emitter.Play();
        Audio.Publish(snapshot);
        Render();
        emitter.Play();
        Audio.Publish(snapshot);

        // One block was consumed before the restart, so a voice that carried on would give 240 /
        // 960 = 0.25 here instead of 0.
        Assert.Equal(0f, Render()[0]);
    }

    private float[] Render()
    {
        // Two samples per frame, one for each output channel.
        var block = new float[2 * Block];
        mix.Render(snapshot, block);
        return block;
    }

    /// <summary>
    /// Drains the queue of ended voices until it is empty, standing in for the main thread's next
    /// look.
    /// </summary>
    private void Retire()
    {
        while (mix.TryTakeEnded(out var id)) Audio.Retire(id);
    }
}
