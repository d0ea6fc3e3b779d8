/*
 * Checks when voices end, when they are refused and when they run on unheard, mostly by ticking an
 * AudioRig and reading peaks from its capture. Theory rows pass in the action that silences the
 * emitter or removes the listener, so one test body covers the whole table. The last test stands
 * apart: it looks up mixer groups and parameters without rendering sound.
 */
namespace Kiv.Engine.Tests.Audio;

public sealed class VoiceLifetimeTests
{
    public static TheoryData<string, Action<AudioRig, SoundEmitter>> Silencers => new()
    {
        { "emitter destroyed", (_, e) => EngineObject.Destroy(e) },
        { "its object destroyed", (_, e) => EngineObject.Destroy(e.SceneObject) },
        { "emitter disabled", (_, e) => e.Enabled = false },
        { "its object deactivated", (_, e) => e.SceneObject.SetActive(false) },
        { "its parent deactivated", (rig, e) => { var parent = new SceneObject(rig.World, "Parent"); e.Transform.SetParent(parent.Transform); parent.SetActive(false); } },
        { "its clip destroyed", (_, e) => EngineObject.Destroy(e.Clip) },
        { "stopped", (_, e) => e.Stop() },
    };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void A_voice_ends_with_its_emitter(string why, Action<AudioRig, SoundEmitter> silence)
    {
        _ = why;
        var rig = new AudioRig();
        // Looping a 10 s clip makes sure that the voice cannot run out by itself during the three
        // ticks, so silence can only come from the action under test.
        var emitter = rig.Emitter(AudioRig.Level(0.5f, 10f), e => e.Loop = true);
        emitter.Play();
        emitter.PlayOneShot(emitter.Clip!, 0.5f);
        rig.Tick();
        silence(rig, emitter);
        rig.Tick(2);

        // The main voice gives 0.5 and the one-shot 0.5 × 0.5 = 0.25, so 0.75 proves that both
        // sounded before the action.
        Assert.Equal(0.75f, rig.Peak(0, AudioRig.FramesPerTick), 5);
        // The block rendered just after the action is left unchecked; silence is required from the
        // third block on.
        Assert.Equal(0f, rig.Peak(2 * AudioRig.FramesPerTick));
        Assert.Equal(0, rig.World.Audio.PlayingVoiceCount);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Playing_or_stopping_a_destroyed_emitter_is_an_error_and_a_disabled_one_plays_nothing()
    {
        var rig = new AudioRig();
        var clip = AudioRig.Level(0.5f, 1f);
        var destroyed = rig.Emitter(clip);
        EngineObject.Destroy(destroyed);
        rig.Tick();
        var disabled = rig.Emitter(clip, e => e.Enabled = false);

        Assert.Contains("destroyed", Assert.Throws<InvalidOperationException>(destroyed.Play).Message);
        Assert.Throws<InvalidOperationException>(() => destroyed.PlayOneShot(clip));
        Assert.Contains("destroyed", Assert.Throws<InvalidOperationException>(destroyed.Stop).Message);
        // Unlike the destroyed emitter, a disabled one does not throw: the call is dropped and
        // leaves a log entry.
        disabled.Play();
        Assert.False(disabled.IsPlaying);
        Assert.Contains(rig.Log.Entries, e => e.Message.Contains("inactive or disabled"));
    }

    /// <summary>
    /// A null action means that the rig is built without a listener at all.
    /// </summary>
    public static TheoryData<string, Action<SoundListener>?> Deafness => new()
    {
        { "no listener", null },
        { "listener disabled", l => l.Enabled = false },
        { "listener's object inactive", l => l.SceneObject.SetActive(false) },
        { "listener destroyed", l => EngineObject.Destroy(l) },
    };

    [Theory]
    [MemberData(nameof(Deafness))]
    public void Without_a_live_listener_nothing_is_heard_yet_voices_run_on(string why, Action<SoundListener>? deafen)
    {
        _ = why;
        var rig = new AudioRig(listener: deafen is not null);
        if (deafen is not null) deafen(rig.Listener!);
        rig.Tick();
        var emitter = rig.Emitter(AudioRig.Level(0.5f, 0.2f));
        emitter.Play();
        rig.Tick();

        Assert.False(rig.World.Audio.HasListener);
        Assert.Equal(0f, rig.Peak());
        Assert.True(emitter.IsPlaying);
        // The 0.2 s clip outlasts the first tick but not the second, which shows that its position
        // advances although the output is silent.
        rig.Tick();
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Mixer_groups_below_the_root_are_found_in_the_assets_order_by_path_prefix()
    {
        var mixer = new SoundMixer();
        mixer.AddBus("Master/Sound");
        mixer.AddBus("Master/Music");
        mixer.AddBus("Master/Sound/UI");

        Assert.Equal(["Master/Sound", "Master/Music", "Master/Sound/UI"], mixer.FindBuses("Master/").Select(b => b.Path));
        Assert.Equal(["Master/Sound", "Master/Sound/UI"], mixer.FindBuses("Master/Sound").Select(b => b.Path));
        // The prefix is matched from the start of the path, so a name from the middle of one finds
        // nothing.
        Assert.Empty(mixer.FindBuses("Music"));
        Assert.False(mixer.SetFloat("nope", 0f));
        Assert.False(mixer.GetFloat("nope", out _));
    }
}
