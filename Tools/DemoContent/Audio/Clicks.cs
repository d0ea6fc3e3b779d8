namespace Kiv.DemoContent.Audio;

/// <summary>
/// UI clicks: a short sine blip whose pitch drops a little as it decays, over a one-millisecond noise tick for the attack.
/// Normalised to a fixed peak so both clicks sit at the same loudness.
/// </summary>
public static class Clicks
{
    public const int SampleRate = 48000;
    private const float Peak = 0.6f;

    public static float[] Make(float pitch, float seconds, float decay)
    {
        var n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var noise = new Noise(0x2545F491u);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var frequency = pitch * (1.0 + 0.25 * Math.Exp(-t * 60.0));
            phase += 2 * Math.PI * frequency / SampleRate;
            var body = Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) * Math.Exp(-t * 80.0);
            var tick = t < 0.001 ? noise.Next() * (1 - t / 0.001) * 0.5 : 0;
            var attack = Math.Min(1.0, t / 0.0008);
            var tail = Math.Min(1.0, (n - 1 - i) / (0.01 * SampleRate));
            samples[i] = (float)((body * attack + tick) * Math.Exp(-t * decay) * tail);
        }

        Normalise(samples, Peak);
        return samples;
    }

    public static void Normalise(float[] samples, float peak)
    {
        var max = samples.Max(MathF.Abs);
        if (max <= 0f) return;
        for (var i = 0; i < samples.Length; i++) samples[i] *= peak / max;
    }
}
