namespace Kiv.Desktop.Tests.Audio;

/// <summary>
/// The probe plays a half-scale 440 Hz tone for 0.5 s through a group at -6.02 dB in a real window, and the device's file is
/// measured. A child process, since the device reads its settings when it opens and a process holds one window only.
/// </summary>
public sealed class SoundDeviceTests
{
    [Fact]
    public void The_device_plays_the_mix_at_its_level_for_its_length()
    {
        using var run = new DeviceRecording();
        Assert.True(run.Exit == 0, run.Output);
        Assert.Equal(2, run.Channels);
        Assert.Equal(run.Left, run.Right);

        // The tone starts at 0 and rises; 0.5 s of 440 Hz is 220 whole cycles, so its last sample is just below 0 too.
        var first = DeviceRecording.Onset(run.Left, 0, 0.01f);
        var last = DeviceRecording.Last(run.Left, 0.01f);
        Assert.True(first >= 0, "the device wrote silence\n" + run.Output);
        var tone = run.Left[first..(last + 1)];
        Assert.InRange((last - first + 2) / (double)run.Rate, 0.49, 0.51);

        // The level from every 10 ms of the tone, so that one odd sample cannot decide it while a wrong gain moves them all.
        var window = run.Rate / 100;
        var peaks = Enumerable.Range(0, tone.Length / window).Select(w => tone.Skip(w * window).Take(window).Max(Math.Abs)).Order().ToArray();
        Assert.InRange(peaks[peaks.Length / 2], 0.245f, 0.255f);
        // A steady level: 0.25 / sqrt 2.
        Assert.InRange(Math.Sqrt(tone.Average(s => s * (double)s)), 0.172, 0.182);
    }

    public static TheoryData<string, (string, string)[]> NoDevice => new()
    {
        { "a driver that does not exist", [("ALSOFT_DRIVERS", "no-such-driver")] },
        // libasound probes and fails here, and would print its own lines before the warning.
        { "ALSA without a card", [("ALSOFT_DRIVERS", "alsa"), ("ALSA_CARD", "kiv-no-such-card")] },
    };

    [Theory]
    [MemberData(nameof(NoDevice))]
    public void Without_a_sound_device_the_game_warns_once_and_runs_silent(string why, (string, string)[] environment)
    {
        _ = why;
        var (exit, output) = DeviceRecording.RunProbe([], environment);

        Assert.True(exit == 0, output);
        Assert.Single(output.Split('\n'), line => line.Contains("no sound device"));
        Assert.DoesNotContain("ALSA lib", output);
    }
}
