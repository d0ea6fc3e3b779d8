namespace Kiv.DemoContent.Audio;

/// <summary>
/// A stereo buffer exactly one loop long. Notes are written modulo the length, so a tail that runs past the end
/// rings on at the start: the loop is seamless by construction.
/// </summary>
public sealed class LoopTrack
{
    private readonly float[] _left;
    private readonly float[] _right;
    private readonly double _secondsPerBeat;

    public LoopTrack(int sampleRate, double beatsPerMinute, int beats)
    {
        SampleRate = sampleRate;
        _secondsPerBeat = 60.0 / beatsPerMinute;
        var length = (int)Math.Round(beats * _secondsPerBeat * sampleRate);
        _left = new float[length];
        _right = new float[length];
    }

    public int SampleRate { get; }

    public int Length => _left.Length;

    public double Beats(double beats) => beats * _secondsPerBeat;

    /// <summary>Adds a voice from a beat on; pan runs -1 (left) .. 1 (right) at constant power.</summary>
    public void Add(double beat, Voice voice, double seconds, double gain, double pan = 0)
    {
        var start = (int)Math.Round(beat * _secondsPerBeat * SampleRate);
        var count = Math.Min((int)(seconds * SampleRate), Length);
        var angle = (pan + 1) * Math.PI / 4;
        double gl = gain * Math.Cos(angle), gr = gain * Math.Sin(angle);
        var fade = 0.02 * SampleRate;
        for (var i = 0; i < count; i++)
        {
            // A short fade at the cut keeps a still-ringing tail from ending in a click.
            var v = voice(i / (double)SampleRate) * Math.Min(1.0, (count - 1 - i) / fade);
            var at = (start + i) % Length;
            _left[at] += (float)(v * gl);
            _right[at] += (float)(v * gr);
        }
    }

    /// <summary>Interleaved L/R, scaled so the loudest sample is at the given peak.</summary>
    public float[] Mixdown(float peak)
    {
        var max = 0f;
        for (var i = 0; i < Length; i++) max = Math.Max(max, Math.Max(Math.Abs(_left[i]), Math.Abs(_right[i])));
        var scale = max > 0f ? peak / max : 0f;
        var samples = new float[Length * 2];
        for (var i = 0; i < Length; i++)
        {
            samples[2 * i] = _left[i] * scale;
            samples[2 * i + 1] = _right[i] * scale;
        }

        return samples;
    }
}
