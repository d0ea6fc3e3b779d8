namespace Kiv.Engine;

/// <summary>
/// The world's sound as the main thread last saw it: every voice with its gain and loop flag, in start order.
/// <see cref="AudioState.Publish"/> fills it; a <see cref="VoiceMix"/> reads it, on another thread once it has been handed over.
/// </summary>
public sealed class MixSnapshot
{
    internal MixCue[] Cues = new MixCue[16];

    internal int Count;

    internal bool Heard;
}
