/*
 * Forwards every call to the mix of whichever world World.Current gives at that moment, so nothing
 * is cached here between calls.
 */
namespace Kiv.Engine;

/// <summary>Static view of the current world's mix.</summary>
public static class Audio
{
    public const int SampleRate = AudioState.SampleRate;

    private static AudioState Current => World.Current.Audio;

    public static bool HasListener => Current.HasListener;

    public static int PlayingVoiceCount => Current.PlayingVoiceCount;

    public static void Render(Span<float> stereoInterleaved) => Current.Render(stereoInterleaved);
}
