namespace Kiv.Engine;

/// <summary>What the mix needs of one voice for the next blocks; the clip's samples never change, so any thread may read them.</summary>
internal struct MixCue
{
    public long Id;
    public SoundClip Clip;
    public bool Loop;

    /// <summary>Emitter volume, one-shot scale and group chain together; 0 while nobody listens.</summary>
    public float Gain;
}
