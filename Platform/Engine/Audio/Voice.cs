namespace Kiv.Engine;

/// <summary>One clip sounding for one emitter: the main voice (loops with the emitter) or a one-shot.</summary>
internal struct Voice
{
    public SoundEmitter Emitter;
    public SoundClip Clip;

    /// <summary>Read position in clip frames; fractional when the clip's rate differs from the mix rate.</summary>
    public double Position;

    /// <summary>One-shot volume scale, 1 for the main voice.</summary>
    public float Scale;

    public bool OneShot;
}
