using Kiv.Engine;

namespace Kiv.Content;

/// <summary>The audio kinds, decoded into the engine's sound types: every package system gets them, so a sound in a package just loads.</summary>
internal static class AudioAssetDecoders
{
    public static void RegisterInto(AssetDecoders decoders)
    {
        decoders.Register(AssetKind.AudioClip, static (address, bytes) => SoundClip.Decode(bytes, AssetAddress.ObjectName(address)));
        decoders.Register(AssetKind.AudioMixer, static (address, bytes) => MixerCodec.Decode(bytes.Span, AssetAddress.ObjectName(address)));
    }
}
