/*
 * Runs SoundManager.SwitchMusic frame by frame and compares clip, volume and log as strings. The
 * worked rows pin the ramp down to 0.3, the clip change there and the ramp back. The other tests
 * break into a running switch with a second switch, StopMusic or PlayMusic, and expect the volume
 * from before the fade to return. Follow advances the frames and calls Observe for each state.
 */
using System.Globalization;
using Kiv.Engine;

namespace Kiv.Framework.Tests.MainLogic.Manager;

/// <summary>
/// Observations are "clip volume" after the call and after each frame, with " done" once "音乐切换完成" is logged. The clips
/// "Level" and "LevelLow" hold one level, so every frame's capture also shows the volume written before it was mixed.
/// </summary>
public sealed class MusicSwitchTests(SoundContent content) : SoundTest(content), IClassFixture<SoundContent>
{
    private const string Done = "音乐切换完成";

    /// <summary>
    /// A frame moves the volume by 0.7 * delta / fadeTime: 0.7 * 0.125 / 0.5 = 0.175 gives 0.825,
    /// 0.65, 0.475, 0.3. With delta 0.2 the step is 0.28, and 0.44 - 0.28 = 0.16 is held at 0.3.
    /// With no music to fade out, the first state is already 0.3 + 0.175. A fade time of 0, below 0
    /// or NaN skips both ramps.
    /// </summary>
    public static TheoryData<float, float, string, bool, string[]> WorkedSwitches => new()
    {
        { 0.125f, 0.5f, "0.5", true, ["Level 0.825", "Level 0.65", "Level 0.475", "Level 0.3", "LevelLow 0.475", "LevelLow 0.65", "LevelLow 0.825", "LevelLow 1", "LevelLow 1 done"] },
        { 0.2f, 0.5f, "0.5", true, ["Level 0.72", "Level 0.44", "Level 0.3", "LevelLow 0.58", "LevelLow 0.86", "LevelLow 1", "LevelLow 1 done"] },
        { 0.125f, 0.5f, "0.5", false, ["LevelLow 0.475", "LevelLow 0.65", "LevelLow 0.825", "LevelLow 1", "LevelLow 1 done"] },
        { 0.125f, 0f, "0", true, ["LevelLow 1 done"] },
        { 0.125f, -1f, "-1", true, ["LevelLow 1 done"] },
        { 0.125f, float.NaN, "NaN", true, ["LevelLow 1 done"] },
    };

    [Theory]
    [MemberData(nameof(WorkedSwitches))]
    public void A_switch_fades_out_to_0_3_starts_the_new_clip_and_fades_back_frame_by_frame(
        float delta, float fadeTime, string loggedFade, bool musicPlays, string[] expected)
    {
        Delta = delta;
        if (musicPlays) PlayMusic("Level");
        Pool("LevelLow");
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so finding "0.5" in the log shows that the fade time is
        // formatted independently of the current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Call(m => m.SwitchMusic("LevelLow", fadeTime));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(expected, Follow(expected.Length));
        var start = $"开始切换BGM: LevelLow, 淡化时间: {loggedFade}秒";
        Assert.Contains(start, Infos);
        // The switch runs inside the call up to its first wait, so without ramps it ends before the start line.
        Assert.Equal(fadeTime > 0f, Infos.ToList().IndexOf(start) < Infos.ToList().IndexOf(Done));
    }

    [Fact]
    public void A_second_switch_takes_over_and_restores_the_level_found_before_the_first()
    {
        PlayMusic("Level");
        Pool("LevelLow");
        Pool("Level");
        Call(m => m.SwitchMusic("LevelLow", 0.5f));
        var first = Follow(3);

        // The source stands at 0.475 here, yet the next state is 0.825: the volume returns to 1
        // before the new fade takes its first 0.175.
        Call(m => m.SwitchMusic("Level", 0.5f));

        Assert.Equal(["Level 0.825", "Level 0.65", "Level 0.475"], first);
        Assert.Equal(["Level 0.825", "Level 0.65", "Level 0.475", "Level 0.3", "Level 0.475", "Level 0.65", "Level 0.825", "Level 1", "Level 1 done"], Follow(9));
        Step(10);
        Assert.Equal(1f, MusicSource.Volume);
        Assert.Single(Infos, Done);
    }

    /// <summary>
    /// Two frames after the call leave "Level" at 0.475, and five leave "LevelLow" at 0.65 on its
    /// way up. "MusicB" is not pooled here, so its switch is interrupted while waiting for the
    /// load.
    /// </summary>
    public static TheoryData<string, Action<MusicSwitchTests>, Action<SoundManager>, string?> Interruptions => new()
    {
        { "stopped while fading out", t => t.SwitchFromPool(2), m => m.StopMusic(), null },
        { "stopped while fading in", t => t.SwitchFromPool(5), m => m.StopMusic(), null },
        { "stopped while its clip loads", t => t.Call(m => m.SwitchMusic("MusicB", 0.5f)), m => m.StopMusic(), null },
        { "played over while fading out", t => t.SwitchFromPool(2), m => m.PlayMusic("MusicA"), "MusicA" },
        { "played over while fading in", t => t.SwitchFromPool(5), m => m.PlayMusic("MusicA"), "MusicA" },
        { "played over while its clip loads", t => t.Call(m => m.SwitchMusic("MusicB", 0.5f)), m => m.PlayMusic("MusicA"), "MusicA" },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void StopMusic_or_PlayMusic_ends_a_switch_at_the_level_it_found(string why, Action<MusicSwitchTests> start, Action<SoundManager> interrupt, string? playing)
    {
        _ = why;
        PlayMusic("Level");
        start(this);

        Call(interrupt);
        // A pooled switch is done eight frames after its call, so one that survived the
        // interruption would log its end within these twelve.
        Step(12);

        Assert.Equal((playing, playing is not null), (MusicSource.IsPlaying ? MusicSource.Clip!.Name : null, Sound.musicPlaying));
        Assert.Equal(1f, MusicSource.Volume);
        Assert.DoesNotContain(Done, Infos);
        Assert.Empty(Errors);
    }

    private void PlayMusic(string clipName)
    {
        Call(m => m.PlayMusic(clipName));
        StepUntil(() => MusicSource.IsPlaying);
    }

    private void SwitchFromPool(int frames)
    {
        Pool("LevelLow");
        Call(m => m.SwitchMusic("LevelLow", 0.5f));
        Step(frames);
    }

    /// <summary>This many observations: the one now, then one after each frame, whose capture must end on it (the gain ramps across the frame).</summary>
    private string[] Follow(int count)
    {
        var seen = new List<string> { Observe() };
        while (seen.Count < count)
        {
            // Hearing the frame is what advances it, so this must come before Observe reads the
            // new volume.
            var heard = HeardAtEnd();
            seen.Add(Observe());
            var level = MusicSource.Clip!.Name == "Level" ? SoundContent.Loud : SoundContent.Soft;
            Assert.Equal(level * MusicSource.Volume, heard, 4);
        }

        return seen.ToArray();
    }

    /// <summary>
    /// Three decimals hide the rounding error of repeated float steps.
    /// </summary>
    private string Observe() =>
        $"{MusicSource.Clip?.Name} {MusicSource.Volume.ToString("0.###", CultureInfo.InvariantCulture)}{(Infos.Contains(Done) ? " done" : "")}";
}
