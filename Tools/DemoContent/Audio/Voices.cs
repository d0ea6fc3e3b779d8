namespace Kiv.DemoContent.Audio;

/// <summary>One note's sound as a function of seconds since it began; every voice falls to silence by its own end.</summary>
public delegate double Voice(double t);

/// <summary>The instruments: additive partials with their own decays, so no filters or state are needed.</summary>
public static class Voices
{
    public static double Frequency(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>A soft plucked string: upper partials die faster than the fundamental.</summary>
    public static Voice Pluck(int midi, double brightness = 1.0)
    {
        var f = Frequency(midi);
        return t =>
        {
            double sum = 0;
            for (var k = 1; k <= 6; k++)
            {
                sum += Math.Sin(2 * Math.PI * k * f * t) * Math.Pow(k, -1.3) * Math.Exp(-t * (2.5 + 3.0 * k / brightness));
            }

            return sum * Attack(t, 0.004);
        };
    }

    /// <summary>A glassy bell: slightly inharmonic partials, long ring.</summary>
    public static Voice Bell(int midi)
    {
        var f = Frequency(midi);
        return t => (Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t * 1.6)
                     + 0.45 * Math.Sin(2 * Math.PI * 2.005 * f * t) * Math.Exp(-t * 3.2)
                     + 0.18 * Math.Sin(2 * Math.PI * 3.98 * f * t) * Math.Exp(-t * 6.0)) * Attack(t, 0.006);
    }

    public static Voice Bass(int midi, double held)
    {
        var f = Frequency(midi);
        return t => (Math.Sin(2 * Math.PI * f * t) + 0.25 * Math.Sin(4 * Math.PI * f * t))
                    * Attack(t, 0.008) * (0.75 + 0.25 * Math.Exp(-t * 8)) * Release(t, held, 0.06);
    }

    /// <summary>Two slightly detuned soft triangles that swell in and fade out: a warm chord bed.</summary>
    public static Voice Pad(int midi, double held, double detune)
    {
        var f = Frequency(midi) * (1 + detune);
        return t =>
        {
            var w = 2 * Math.PI * f * t;
            var tone = Math.Sin(w) + Math.Sin(3 * w) / 9 + Math.Sin(5 * w) / 25;
            return tone * Attack(t, 0.25) * Release(t, held, 0.4);
        };
    }

    /// <summary>A round kick: a sine whose pitch sweeps down from about 150 Hz.</summary>
    public static double Kick(double t) =>
        Math.Sin(2 * Math.PI * (48 * t + 100.0 / 32 * (1 - Math.Exp(-t * 32)))) * Math.Exp(-t * 10) * Attack(t, 0.002) * Release(t, 0.25, 0.05);

    /// <summary>A short hat: the difference of successive noise samples is bright, hiss-like noise.</summary>
    public static Voice Hat(int sampleRate, uint seed)
    {
        var table = new double[(int)(0.08 * sampleRate) + 1];
        var noise = new Noise(seed);
        var last = 0.0;
        for (var i = 0; i < table.Length; i++)
        {
            var v = noise.Next();
            table[i] = v - last;
            last = v;
        }

        return t => table[Math.Min(table.Length - 1, (int)(t * sampleRate))] * Math.Exp(-t * 70) * Release(t, 0.06, 0.015);
    }

    private static double Attack(double t, double seconds) => Math.Min(1.0, t / seconds);

    /// <summary>1 while held, then a cosine fade to exactly 0.</summary>
    private static double Release(double t, double held, double seconds) =>
        t <= held ? 1.0 : t >= held + seconds ? 0.0 : 0.5 + 0.5 * Math.Cos(Math.PI * (t - held) / seconds);
}
