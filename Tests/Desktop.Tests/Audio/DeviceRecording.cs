using System.Globalization;
using Kiv.Engine;

namespace Kiv.Desktop.Tests.Audio;

/// <summary>
/// One run of the audio probe with the sound library's wave driver, which writes everything the device plays to a file in real
/// time; the probe's "probe: NAME SECONDS…" lines and the file, read back as stereo channels.
/// </summary>
public sealed class DeviceRecording : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kiv-sound-").FullName;

    public DeviceRecording(params string[] probeArgs)
    {
        var wav = Path.Combine(folder, "out.wav");
        var conf = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        (Exit, Output) = RunProbe(probeArgs, ("ALSOFT_CONF", conf));
        if (Exit != 0 || !File.Exists(wav)) return;
        var heard = SoundClip.Decode(File.ReadAllBytes(wav));
        Rate = heard.SampleRate;
        Channels = heard.Channels;
        var samples = heard.Samples;
        Left = new float[samples.Length / 2];
        Right = new float[samples.Length / 2];
        for (var f = 0; f < Left.Length; f++)
        {
            Left[f] = samples[2 * f];
            Right[f] = samples[(2 * f) + 1];
        }
    }

    public int Exit { get; }

    public string Output { get; }

    public int Rate { get; }

    public int Channels { get; }

    public float[] Left { get; } = [];

    public float[] Right { get; } = [];

    /// <summary>The clock readings of every "probe: NAME …" line of that name, in order.</summary>
    public double[][] Events(string name) =>
        Output.Split('\n')
            .Select(line => line.Trim().Split(' '))
            .Where(words => words.Length >= 3 && words[0] == "probe:" && words[1] == name)
            .Select(words => words[2..].Select(w => double.Parse(w, CultureInfo.InvariantCulture)).ToArray())
            .ToArray();

    /// <summary>The first frame at or after <paramref name="from"/> whose magnitude reaches <paramref name="level"/>, or -1.</summary>
    public static int Onset(float[] channel, int from, float level)
    {
        for (var f = Math.Max(0, from); f < channel.Length; f++)
        {
            if (Math.Abs(channel[f]) >= level) return f;
        }

        return -1;
    }

    /// <summary>The last frame whose magnitude reaches <paramref name="level"/>, or -1.</summary>
    public static int Last(float[] channel, float level)
    {
        for (var f = channel.Length - 1; f >= 0; f--)
        {
            if (Math.Abs(channel[f]) >= level) return f;
        }

        return -1;
    }

    public static (int Exit, string Output) RunProbe(string[] args, params (string Name, string Value)[] environment)
    {
        // Only the sound settings the test gives: none inherited from the machine.
        var settings = new Dictionary<string, string?> { ["ALSOFT_CONF"] = null, ["ALSOFT_DRIVERS"] = null, ["ALSA_CARD"] = null };
        foreach (var (name, value) in environment) settings[name] = value;
        var run = ChildProcess.Run("Kiv.AudioProbe.dll", args, settings, TimeSpan.FromSeconds(90));
        return (run.ExitCode, run.Output);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
