using Kiv.Engine;

namespace Kiv.Desktop.Tests.Audio;

/// <summary>
/// The probe plays a half-scale 440 Hz tone for 0.5 s through a group at -6.02 dB in a real window; the sound device's wave
/// driver writes everything it plays to a file, which is then measured. A child process, since the device reads its settings
/// when it starts and a process holds one window only.
/// </summary>
public sealed class SoundDeviceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kiv-sound-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_device_plays_the_mix_at_its_level_for_its_length()
    {
        var wav = Path.Combine(folder, "out.wav");
        var conf = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");

        var (exit, output) = RunProbe(("ALSOFT_CONF", conf));
        Assert.True(exit == 0, output);
        var heard = SoundClip.Decode(File.ReadAllBytes(wav));

        Assert.Equal(2, heard.Channels);
        var samples = heard.Samples;
        var peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));

        // Counted in 1 ms windows that hold sound, so a gap the device left on a busy machine neither stretches nor cuts the tone.
        var window = heard.SampleRate / 1000;
        int loudWindows = 0;
        double sum = 0;
        long summed = 0;
        for (var w = 0; (w + 1) * window * 2 <= samples.Length; w++)
        {
            var loud = false;
            for (var f = w * window; f < (w + 1) * window; f++) loud |= Math.Abs(samples[2 * f]) >= 0.01f;
            if (!loud) continue;
            loudWindows++;
            for (var f = w * window; f < (w + 1) * window; f++)
            {
                // The same on both channels.
                Assert.Equal(samples[2 * f], samples[(2 * f) + 1]);
                sum += samples[2 * f] * (double)samples[2 * f];
                summed++;
            }
        }

        Assert.True(loudWindows > 0, "the device wrote silence\n" + output);
        Assert.InRange(loudWindows / 1000f, 0.48f, 0.52f);
        Assert.InRange(peak, 0.245f, 0.255f);
        // A steady level: 0.25 / sqrt 2.
        Assert.InRange(Math.Sqrt(sum / summed), 0.172, 0.182);
    }

    [Fact]
    public void Without_a_sound_device_the_game_warns_once_and_runs_silent()
    {
        var (exit, output) = RunProbe(("ALSOFT_DRIVERS", "no-such-driver"));

        Assert.True(exit == 0, output);
        Assert.Single(output.Split('\n'), line => line.Contains("no sound device"));
    }

    private static (int Exit, string Output) RunProbe(params (string Name, string Value)[] environment)
    {
        // Only the sound settings the test gives: none inherited from the machine.
        var settings = new Dictionary<string, string?> { ["ALSOFT_CONF"] = null, ["ALSOFT_DRIVERS"] = null };
        foreach (var (name, value) in environment) settings[name] = value;
        var run = ChildProcess.Run("Kiv.AudioProbe.dll", [], settings, TimeSpan.FromSeconds(60));
        return (run.ExitCode, run.Output);
    }
}
