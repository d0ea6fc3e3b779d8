namespace Kiv.Engine;

/// <summary>
/// Headless output: in each tick's content stage it renders exactly the frames of that tick's unscaled time (the running total
/// rounded, so fractions carry over) and keeps them, for tests to measure what would be heard.
/// </summary>
public sealed class CaptureSoundOutput : IDisposable
{
    private readonly AudioState audio;
    private float[] samples = new float[AudioState.SampleRate * AudioState.Channels];
    private int length;
    private double seconds;
    private long framesRendered;
    private bool disposed;

    public CaptureSoundOutput(World world)
    {
        audio = world.Audio;
        world.AddStage(FrameStage.Content, Capture);
    }

    /// <summary>Interleaved stereo samples captured since the start or the last <see cref="Clear"/>.</summary>
    public ReadOnlySpan<float> Samples => samples.AsSpan(0, length);

    public int FrameCount => length / AudioState.Channels;

    /// <summary>Forgets the captured samples; the timing goes on.</summary>
    public void Clear() => length = 0;

    /// <summary>The captured samples of one channel (0 left, 1 right).</summary>
    public float[] Channel(int channel)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)channel, 1u, nameof(channel));
        var one = new float[FrameCount];
        for (var i = 0; i < one.Length; i++) one[i] = samples[(2 * i) + channel];
        return one;
    }

    /// <summary>Stops capturing; the world keeps its stage, which then does nothing.</summary>
    public void Dispose() => disposed = true;

    private void Capture()
    {
        if (disposed) return;
        seconds += audio.World.Clock.UnscaledDeltaTime;
        var due = (long)Math.Round(seconds * AudioState.SampleRate);
        var frames = (int)(due - framesRendered);
        framesRendered = due;
        if (frames <= 0) return;
        var needed = length + (frames * AudioState.Channels);
        if (needed > samples.Length) Array.Resize(ref samples, Math.Max(needed, samples.Length * 2));
        audio.Render(samples.AsSpan(length, frames * AudioState.Channels));
        length = needed;
    }
}
