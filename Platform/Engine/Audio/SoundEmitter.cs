namespace Kiv.Engine;

/// <summary>
/// A sound source on a scene object: one main voice (its <see cref="Clip"/>, looping when <see cref="Loop"/> is on) and any number
/// of overlapping one-shots. Everything it plays stops when it is disabled, deactivated or destroyed, and with <see cref="Stop"/>.
/// </summary>
public sealed class SoundEmitter : Component
{
    public SoundClip? Clip { get; set; }

    /// <summary>Read with the rest of the state at every tick, so turning it off lets the current pass finish.</summary>
    public bool Loop { get; set; }

    /// <summary>Kept as set; the mix reads it clamped to 0..1, NaN as 0.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Plays the clip whenever the emitter becomes active and enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The mixer group it sounds through; none (or a group of a destroyed mixer) goes straight to the listener.</summary>
    public MixerBus? Output { get; set; }

    /// <summary>True while its main voice or a one-shot sounds.</summary>
    public bool IsPlaying => VoiceCount > 0;

    internal int VoiceCount { get; set; }

    private AudioState Mix => SceneObject.World.Audio;

    /// <summary>Starts the clip from its beginning, replacing the main voice; one-shots go on. Nothing plays without a clip.</summary>
    public void Play()
    {
        if (!Playable() || IsMissing(Clip)) return;
        Mix.Start(this, Clip!, 1f, oneShot: false);
    }

    /// <summary>Stops the main voice and every one-shot; like the plays, an error once the emitter has been destroyed.</summary>
    public void Stop()
    {
        if (IsDestroyed) throw Destroyed("stop");
        StopVoices();
    }

    /// <summary>Plays the clip once beside whatever already sounds, at the emitter's volume times the scale (0..1).</summary>
    public void PlayOneShot(SoundClip clip, float volumeScale = 1f)
    {
        if (!Playable() || IsMissing(clip)) return;
        Mix.Start(this, clip, volumeScale >= 0f ? Math.Min(volumeScale, 1f) : 0f, oneShot: true);
    }

    protected override void OnEnabled()
    {
        if (PlayOnAwake) Play();
    }

    // Destruction disables the emitter too, and must silence it rather than raise.
    protected override void OnDisabled() => StopVoices();

    private void StopVoices()
    {
        if (VoiceCount > 0) Mix.StopAll(this);
    }

    private InvalidOperationException Destroyed(string what) => new($"the sound emitter of '{SceneObject.Name}' has been destroyed and cannot {what}");

    private bool Playable()
    {
        if (IsDestroyed) throw Destroyed("play");
        if (IsLive) return true;
        EngineLog.Warning($"sound not played: the emitter on '{SceneObject.Name}' is inactive or disabled");
        return false;
    }
}
