namespace Kiv.Engine;

/// <summary>One clip sounding for one emitter: the main voice (loops with the emitter) or a one-shot. Its read position lives in the mix.</summary>
internal struct Voice
{
    public SoundEmitter Emitter;
    public SoundClip Clip;

    /// <summary>Names the voice to the mix; ids only grow, so the mix tells a new voice from one it already ended.</summary>
    public long Id;

    /// <summary>One-shot volume scale, 1 for the main voice.</summary>
    public float Scale;

    public bool OneShot;
}
