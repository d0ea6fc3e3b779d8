/*
 * Checks SoundManager by what its three sources play and by the level captured from the mix. Calls
 * go through helpers of the base class, and the tests then step frames until a clip has loaded and
 * plays. They cover creation, volume clamping, the routing of sources to mixer groups, loops, the
 * two gates that block playing, and loads that fail. The clips "Level" and "LevelLow" hold a
 * constant level, so an expected loudness is simply that level times the volumes on its way.
 */
using Kiv.Engine;
using KivFrameWork.Singleton;

namespace Kiv.Framework.Tests.MainLogic.Manager;

public sealed class SoundManagerTests(SoundContent content) : SoundTest(content), IClassFixture<SoundContent>
{
    [Fact]
    public void Creation_hangs_a_listener_and_three_quiet_sources_under_the_registry_driver()
    {
        Assert.Same(KivSingleton.driver, ManagerObject.Parent);
        Assert.NotNull(ManagerObject.GetComponent<SoundListener>());
        var sources = new[] { SoundSource, MusicSource, LoopSource };
        // The order is sound, music, loop: a one-shot sound must end by itself, while the other
        // two repeat.
        Assert.Equal([false, true, true], sources.Select(s => s.Loop));
        Assert.All(sources, s => Assert.Equal((false, false, 1f, (MixerBus?)null, (SoundClip?)null), (s.PlayOnAwake, s.IsPlaying, s.Volume, s.Output, s.Clip)));
    }

    [Fact]
    public void Created_with_anything_but_a_transform_the_manager_object_stands_at_the_top()
    {
        new SoundManager().OnCreate("not a transform");

        var listeners = new List<SoundListener>();
        World.FindAll(listeners);
        // The test's own manager already has a listener in this world, so that one is filtered out
        // to find the object just created.
        var top = Assert.Single(listeners, l => l.SceneObject != ManagerObject).SceneObject;
        Assert.Equal(("SoundManager", null), (top.Name, top.Parent));
    }

    [Theory]
    [InlineData("OnClickButton")]
    [InlineData("Button - High")]
    public void A_demo_click_sounds_once_through_the_sound_group(string clipName)
    {
        // The mixer is set up first, so the click passes through the sound group and not straight
        // to the output.
        Finish(m => m.InitAudoMixer());

        Call(m => m.PlaySound(clipName, 100));
        // The clip loads from the package first; once it plays, the fixed clock ends it within a few frames.
        var heard = 0f;
        Eventually.Until(() => (heard = Heard()) > 0f, () => "the click was never heard");
        StepUntil(() => !SoundSource.IsPlaying, maxFrames: 20);

        Assert.True(heard > 0.05f, $"peak {heard}");
        // Once the source has stopped, nothing may be left in the mix.
        Assert.Equal(0f, Heard());
    }

    /// <summary>
    /// The second value is the fraction after clamping: 150 counts as 100 and gives 1, and -5 and
    /// NaN both give 0.
    /// </summary>
    public static TheoryData<float, float> PercentVolumes => new()
    {
        { 100f, 1f },
        { 150f, 1f },
        { 50f, 0.5f },
        { 0f, 0f },
        { -5f, 0f },
        { float.NaN, 0f },
    };

    [Theory]
    [MemberData(nameof(PercentVolumes))]
    public void Percent_volumes_are_clamped_to_0_100_and_heard_as_that_fraction(float volume, float scale)
    {
        Call(m => m.PlaySound("Level", volume));
        StepUntil(() => SoundSource.IsPlaying);
        var oneShot = Heard();
        // The one-shot is stopped so that the next capture holds the loop alone.
        SoundSource.Stop();

        Call(m => m.PlayLoopSound("Level", volume));
        StepUntil(() => LoopSource.IsPlaying);
        var loop = Heard();
        var played = Sound.GetLoopSoundVolume();
        // The volume is moved to 100 first, so the following call has to change it for any other
        // value and cannot pass on what PlayLoopSound had already set.
        Call(m => m.SetLoopSoundVolume(100));
        Call(m => m.SetLoopSoundVolume(volume));

        Assert.Equal(SoundContent.Loud * scale, oneShot, 5);
        Assert.Equal(SoundContent.Loud * scale, loop, 5);
        // The getter answers in percent of the clamped value: after 150 it returns 100.
        Assert.Equal((scale * 100, scale * 100), (played, Sound.GetLoopSoundVolume()));
    }

    [Fact]
    public void The_mixer_routes_sounds_to_its_first_group_and_music_to_its_second_and_never_the_loop()
    {
        SoundMixer? before = Sound.Mixer;
        // Without a mixer the call has no effect, and the recorded volumes stay at 0.
        Call(m => m.SetVolumn("bgm", 0.5f));
        Assert.Equal((null, (0f, 0f)), (before, Sound.RecordedVolumes));
        Assert.Null(SoundSource.Output);

        Finish(m => m.InitAudoMixer());

        Assert.Equal("AudioMix", Sound.Mixer!.Name);
        // The null for the loop means that it bypasses both groups, so no mixer volume can reach
        // it.
        Assert.Equal(["Master/Sound", "Master/Music", null], new[] { SoundSource, MusicSource, LoopSource }.Select(s => s.Output?.Path));
    }

    /// <summary>
    /// Decibels are 20 * log10(volume): 0.1 gives -20 and 0.5 gives -6.0206. Values below 0.0001,
    /// and NaN, become 0.0001, which is the floor of -80. There is no upper limit, so 2 gives
    /// +6.0206. The last pair holds the recorded sound and bgm volumes, as clamped linear values.
    /// </summary>
    public static TheoryData<string, float, float, (float, float)> MixerVolumes => new()
    {
        { "Sound", 1f, 0f, (1f, 0f) },
        { "Sound", 0.1f, -20f, (0.1f, 0f) },
        { "Sound", 0.001f, -60f, (0.001f, 0f) },
        { "Sound", 0.0002f, -73.9794f, (0.0002f, 0f) },
        { "Sound", 0.0001f, -80f, (0.0001f, 0f) },
        { "Sound", 0f, -80f, (0.0001f, 0f) },
        { "Sound", -3f, -80f, (0.0001f, 0f) },
        { "Sound", float.NaN, -80f, (0.0001f, 0f) },
        { "bgm", 1f, 0f, (0f, 1f) },
        { "bgm", 0.5f, -6.0206f, (0f, 0.5f) },
        { "bgm", 2f, 6.0206f, (0f, 2f) },
    };

    [Theory]
    [MemberData(nameof(MixerVolumes))]
    public void SetVolumn_writes_decibels_with_a_minus_80_floor_and_records_sound_and_bgm(string type, float volumn, float decibels, (float, float) recorded)
    {
        Finish(m => m.InitAudoMixer());

        Call(m => m.SetVolumn(type, volumn));

        Assert.True(Sound.Mixer!.GetFloat(type, out var set));
        Assert.Equal(decibels, set, 3);
        Assert.Equal(recorded, Sound.RecordedVolumes);
    }

    [Fact]
    public void SetVolumn_with_another_name_records_nothing_and_leaves_both_parameters()
    {
        Finish(m => m.InitAudoMixer());

        Call(m => m.SetVolumn("Master", 0.5f));

        Assert.Equal((0f, 0f), Sound.RecordedVolumes);
        // Both parameters still stand at 0 dB, so an unknown name does not fall through to either
        // of them.
        Assert.All(new[] { "Sound", "bgm" }, p => Assert.True(Sound.Mixer!.GetFloat(p, out var db) && db == 0f));
    }

    /// <summary>
    /// "Level" is heard at 0.5, so bgm at 0.5 gives 0.25 when the music group carries it and 0.5
    /// when it does not. Sound at 0 still leaves 0.5 * 0.0001 = 0.00005 because of the -80 floor.
    /// </summary>
    public static TheoryData<string, string, float, Action<SoundManager>, string, float> HeardLevels => new()
    {
        { "bgm halves the music", "bgm", 0.5f, m => m.PlayMusic("Level"), "MusicSource", 0.25f },
        { "bgm leaves sounds", "bgm", 0.5f, m => m.PlaySound("Level", 100), "SoundSource", 0.5f },
        { "bgm leaves the loop", "bgm", 0.5f, m => m.PlayLoopSound("Level", 100), "LoopSoundSource", 0.5f },
        { "Sound at 0.1 gives a tenth of a sound", "Sound", 0.1f, m => m.PlaySound("Level", 100), "SoundSource", 0.05f },
        { "Sound leaves the music", "Sound", 0.1f, m => m.PlayMusic("Level"), "MusicSource", 0.5f },
        { "Sound leaves the loop", "Sound", 0.1f, m => m.PlayLoopSound("Level", 100), "LoopSoundSource", 0.5f },
        { "Sound at 0 is quieter than at 0.0002", "Sound", 0f, m => m.PlaySound("Level", 100), "SoundSource", 0.00005f },
        { "bgm at 0.0002", "bgm", 0.0002f, m => m.PlayMusic("Level"), "MusicSource", 0.0001f },
    };

    [Theory]
    [MemberData(nameof(HeardLevels))]
    public void A_mixer_volume_reaches_only_what_its_group_carries(string why, string type, float volumn, Action<SoundManager> play, string source, float heard)
    {
        _ = why;
        Finish(m => m.InitAudoMixer());
        Call(m => m.SetVolumn(type, volumn));

        Call(play);
        StepUntil(() => Source(source).IsPlaying);

        // The tolerance is a thousandth of the expected value. A fixed one would accept silence
        // for levels as small as 0.00005.
        Assert.Equal(heard, Heard(), heard * 1e-3);
    }

    /// <summary>
    /// The first group takes sounds and the second takes music. One group leaves the music unrouted
    /// with a warning, a bare root routes nothing and gives no warning, and a third group is
    /// ignored.
    /// </summary>
    public static TheoryData<string, Func<SoundMixer>, string?, string?, bool> PooledMixers => new()
    {
        { "root only", () => new SoundMixer("AudioMix"), null, null, false },
        { "one group", () => Mixer("Master/Only"), "Master/Only", null, true },
        { "three groups", () => Mixer("Master/A", "Master/B", "Master/C"), "Master/A", "Master/B", false },
    };

    [Theory]
    [MemberData(nameof(PooledMixers))]
    public void A_mixer_with_fewer_than_two_groups_routes_what_it_can_and_completes(string why, Func<SoundMixer> make, string? sound, string? music, bool warns)
    {
        _ = why;
        var mixer = make();
        // An entry in the pool is used before the package's own mixer, which lets the test choose
        // the groups.
        Assets.Set("AudioMix", "AudioMix", mixer, isGameObject: false);

        Finish(m => m.InitAudoMixer());

        Assert.Same(mixer, Sound.Mixer);
        Assert.Equal((sound, music), (SoundSource.Output?.Path, MusicSource.Output?.Path));
        Assert.Equal(warns, Warnings.Any(w => w.Contains("AudioMix", StringComparison.Ordinal)));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A package whose asset is no mixer ends the call normally with a log line; a missing package
    /// faults the task and logs no such line.
    /// </summary>
    public static TheoryData<string, Action<SoundManagerTests>, string?, bool> FailedMixerLoads => new()
    {
        { "the asset is no mixer", t => t.Res.InitPackage(t.Simulate("NoMixerPackage", t.Content.NoMixerRoot)), null, true },
        { "no package", t => t.Res.package = null, "资源包为空", false },
    };

    [Theory]
    [MemberData(nameof(FailedMixerLoads))]
    public void A_later_InitAudoMixer_that_gets_no_mixer_keeps_the_one_in_use(string why, Action<SoundManagerTests> breakLoad, string? fault, bool logsFail)
    {
        _ = why;
        Finish(m => m.InitAudoMixer());
        var first = Sound.Mixer!;
        breakLoad(this);

        // The task is kept, so that its fault can be examined after it has ended.
        var again = Begin(m => m.InitAudoMixer());
        StepUntil(() => again.IsCompleted);
        // Setting a volume after the failure shows that the first mixer is still the one that
        // receives it.
        Call(m => m.SetVolumn("bgm", 0.5f));

        Assert.Equal(fault, again.Exception?.InnerException!.Message);
        Assert.Equal(logsFail, Infos.Contains("InitAudoMixer Fail"));
        Assert.Same(first, Sound.Mixer);
        Assert.True(first.GetFloat("bgm", out var db) && Math.Abs(db + 6.0206f) < 1e-3f);
        Assert.Same(first.FindBus("Master/Music"), MusicSource.Output);
    }

    [Fact]
    public void A_new_loop_replaces_the_playing_one_and_a_stop_clears_it()
    {
        Call(m => m.PlayLoopSound("Level", 100));
        StepUntil(() => LoopSource.IsPlaying);
        Step(10);
        var first = Heard();

        Call(m => m.PlayLoopSound("LevelLow", 50));
        // Waiting for IsPlaying would not do here, since the first loop may still be playing; the
        // clip name shows that the new one has taken over.
        StepUntil(() => LoopSource.Clip?.Name == "LevelLow");
        var second = Heard();
        Call(m => m.StopLoopSound());
        var stopped = Heard();

        // The second loop is heard at its own level times 50 percent, with nothing left of the
        // first.
        Assert.Equal((SoundContent.Loud, SoundContent.Soft * 0.5f, 0f), (first, second, stopped));
        Assert.Equal((false, (SoundClip?)null), (LoopSource.IsPlaying, LoopSource.Clip));
    }

    /// <summary>
    /// The clip is cleared as part of stopping a playing loop, so an idle source keeps the clip it
    /// was given.
    /// </summary>
    [Fact]
    public void StopLoopSound_leaves_the_clip_of_a_loop_that_is_not_playing()
    {
        var clip = Pool("Level");
        LoopSource.Clip = clip;

        Call(m => m.StopLoopSound());

        Assert.Same(clip, LoopSource.Clip);
    }

    /// <summary>
    /// The sound gate also covers loops, and the music gate also covers switches.
    /// </summary>
    public static TheoryData<string, Action<SoundManager>, Action<SoundManager>> ClosedGates => new()
    {
        { "sound", m => m.canPlaySound = false, m => m.PlaySound("LevelLow", 100) },
        { "sound", m => m.canPlaySound = false, m => m.PlayLoopSound("LevelLow", 100) },
        { "music", m => m.canPlayMusic = false, m => m.PlayMusic("LevelLow") },
        { "music", m => m.canPlayMusic = false, m => m.SwitchMusic("LevelLow", 0.5f) },
    };

    [Theory]
    [MemberData(nameof(ClosedGates))]
    public void A_closed_gate_ends_the_call_before_any_load_and_leaves_what_plays(string gate, Action<SoundManager> close, Action<SoundManager> call)
    {
        _ = gate;
        StartMusicAndLoop();
        close(Sound);
        // Any load would now fault and be reported.
        Res.package = null;

        Call(call);
        Step(5);

        Assert.Empty(Errors);
        Assert.False(SoundSource.IsPlaying);
        // A volume of 1 shows that the blocked switch did not even begin its fade.
        Assert.Equal(("Level", 1f, true), (MusicSource.Clip!.Name, MusicSource.Volume, MusicSource.IsPlaying));
        Assert.Equal(("Level", true), (LoopSource.Clip!.Name, LoopSource.IsPlaying));
    }

    [Fact]
    public void Stops_work_with_both_gates_closed()
    {
        StartMusicAndLoop();
        // The gates hold back new playing and must not keep anything from being stopped.
        Sound.canPlayMusic = Sound.canPlaySound = false;

        Call(m => m.StopMusic());
        Call(m => m.StopLoopSound());

        Assert.Equal((false, false, false), (MusicSource.IsPlaying, Sound.musicPlaying, LoopSource.IsPlaying));
        Assert.Equal(0f, Heard());
    }

    [Fact]
    public void A_destroyed_music_source_makes_StopMusic_raise_while_the_loop_operations_test_their_source()
    {
        StartMusicAndLoop();
        EngineObject.Destroy(MusicSource);
        EngineObject.Destroy(LoopSource);
        Step();

        // StopMusic uses its source without a test and raises. The loop methods check theirs
        // first, so they do nothing, and the volume reads as 0.
        Assert.Contains("destroyed", Assert.Throws<InvalidOperationException>(() => Call(m => m.StopMusic())).Message);
        Call(m => m.StopLoopSound());
        Call(m => m.SetLoopSoundVolume(50));
        Assert.Equal(0f, Begin(m => m.GetLoopSoundVolume()));
        Assert.Equal(0f, Heard());
    }

    /// <summary>
    /// The package logs this text by itself, and it comes again inside the report of the failed
    /// task, so a failed load gives two error lines.
    /// </summary>
    private const string NoAsset = "package DefaultPackage has no asset at 'Nothing'";

    /// <summary>A call with a name that is no clip or that the package lacks; whether the loop stops; how the error lines begin.</summary>
    public static TheoryData<Action<SoundManager>, bool, string[]> MissingClips => new()
    {
        { m => m.PlayMusic("NotAClip"), false, [] },
        { m => m.PlaySound("NotAClip", 100), false, [] },
        { m => m.PlayLoopSound("NotAClip", 100), true, [] },
        { m => m.SwitchMusic("NotAClip", 0.5f), false, ["无法加载音乐: NotAClip"] },
        { m => m.PlayMusic("Nothing"), false, [NoAsset, "fire-and-forget task failed: Kiv.Tasks.PendingOperationException: " + NoAsset] },
        { m => m.PlaySound("Nothing", 100), false, [NoAsset, "fire-and-forget task failed: Kiv.Tasks.PendingOperationException: " + NoAsset] },
        { m => m.PlayLoopSound("Nothing", 100), true, [NoAsset, "fire-and-forget task failed: Kiv.Tasks.PendingOperationException: " + NoAsset] },
        { m => m.SwitchMusic("Nothing", 0.5f), false, [NoAsset, "fire-and-forget task failed: Kiv.Tasks.PendingOperationException: " + NoAsset] },
    };

    /// <summary>
    /// PlayLoopSound ends the running loop even if no new clip arrives, while the music keeps
    /// playing at full volume. A clip of the wrong type fails silently, except in SwitchMusic,
    /// which logs an error.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingClips))]
    public void A_missing_clip_plays_nothing_and_a_failed_load_is_reported_as_fire_and_forget_work(Action<SoundManager> call, bool loopStops, string[] errors)
    {
        StartMusicAndLoop();

        Call(call);
        Step(5);

        Assert.False(SoundSource.IsPlaying);
        Assert.Equal(("Level", 1f, true), (MusicSource.Clip!.Name, MusicSource.Volume, MusicSource.IsPlaying));
        Assert.Equal(!loopStops, LoopSource.IsPlaying);
        // The counts are compared first because Zip stops at the shorter list and would hide
        // missing or extra errors.
        Assert.Equal(errors.Length, Errors.Count);
        Assert.All(errors.Zip(Errors), pair => Assert.StartsWith(pair.First, pair.Second, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_package_a_sound_plays_nothing_and_the_fault_is_reported()
    {
        Res.package = null;

        Call(m => m.PlaySound("OnClickButton", 100));

        // PlaySound does not raise to its caller; the fault surfaces as an error line about a
        // fire-and-forget task.
        Assert.StartsWith("fire-and-forget task failed: System.InvalidOperationException: 资源包为空", Assert.Single(Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// The order of the names matters, because the manager picks groups by position.
    /// </summary>
    private static SoundMixer Mixer(params string[] groups)
    {
        var mixer = new SoundMixer("AudioMix");
        foreach (var group in groups) mixer.AddBus(group);
        return mixer;
    }

    /// <summary>
    /// Waits for both clips to load and play, so later checks of what keeps playing start from a
    /// known state. It needs the package, so tests that clear it do so afterwards.
    /// </summary>
    private void StartMusicAndLoop()
    {
        Call(m => m.PlayMusic("Level"));
        Call(m => m.PlayLoopSound("Level", 100));
        StepUntil(() => MusicSource.IsPlaying && LoopSource.IsPlaying);
    }
}
