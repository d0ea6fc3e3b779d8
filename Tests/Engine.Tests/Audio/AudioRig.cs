namespace Kiv.Engine.Tests.Audio;

/// <summary>A world with a listener and a capture output, ticked in eighths of a second (6000 frames each).</summary>
public sealed class AudioRig
{
    public const float Delta = 0.125f;
    public const int FramesPerTick = 6000;

    public AudioRig(bool listener = true)
    {
        World = new World(new EngineLogState(Log));
        Capture = new CaptureSoundOutput(World);
        if (listener) Listener = new SceneObject(World, "Ears").AddComponent<SoundListener>();
    }

    public CaptureLogSink Log { get; } = new();

    public World World { get; }

    public CaptureSoundOutput Capture { get; }

    public SoundListener? Listener { get; }

    public SoundEmitter Emitter(SoundClip? clip, Action<SoundEmitter>? configure = null) =>
        new SceneObject(World, "Source").AddComponent<SoundEmitter>(e =>
        {
            e.PlayOnAwake = false;
            e.Clip = clip;
            configure?.Invoke(e);
        });

    public void Tick(int ticks = 1)
    {
        for (var i = 0; i < ticks; i++) World.Tick(Delta);
    }

    /// <summary>Largest absolute sample of the captured frames [from, to).</summary>
    public float Peak(int fromFrame = 0, int toFrame = int.MaxValue)
    {
        var s = Capture.Samples;
        var peak = 0f;
        for (var i = 2 * fromFrame; i < Math.Min(s.Length, 2L * toFrame); i++) peak = Math.Max(peak, Math.Abs(s[i]));
        return peak;
    }

    /// <summary>Frames from the first to the last one that is not silent, or 0.</summary>
    public int SoundingFrames()
    {
        var s = Capture.Samples;
        int first = -1, last = -1;
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] == 0f) continue;
            if (first < 0) first = i / 2;
            last = i / 2;
        }

        return first < 0 ? 0 : last - first + 1;
    }

    /// <summary>A clip that holds one level throughout.</summary>
    public static SoundClip Level(float value, float seconds, int rate = AudioState.SampleRate, int channels = 1)
    {
        var samples = new float[(int)Math.Round(seconds * rate) * channels];
        Array.Fill(samples, value);
        return new SoundClip("level", rate, channels, samples);
    }

    public static SoundClip Sine(float amplitude, float hertz, float seconds, int rate)
    {
        var samples = new float[(int)Math.Round(seconds * rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = amplitude * MathF.Sin(2f * MathF.PI * hertz * i / rate);
        return new SoundClip("sine", rate, 1, samples);
    }
}
