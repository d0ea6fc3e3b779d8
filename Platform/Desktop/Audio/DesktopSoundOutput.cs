using System.Runtime.InteropServices;
using Kiv.Engine;
using Microsoft.Xna.Framework.Audio;

namespace Kiv.Desktop;

/// <summary>
/// The world's mix on the sound device: after every tick, on the main thread, 10 ms blocks are rendered and queued until
/// about <see cref="LeadBlocks"/> blocks lie ahead of the device. The device consumes in real time, so the mix follows
/// unscaled time; a frame longer than the lead leaves a gap rather than a lag.
/// </summary>
public sealed class DesktopSoundOutput : IAudioOutput
{
    public const int BlockFrames = AudioState.SampleRate / 100;
    public const int LeadBlocks = 5;

    private readonly DynamicSoundEffectInstance device;
    private readonly float[] mix = new float[BlockFrames * AudioState.Channels];
    private readonly byte[] pcm = new byte[BlockFrames * AudioState.Channels * sizeof(short)];

    private DesktopSoundOutput(DynamicSoundEffectInstance device) => this.device = device;

    /// <summary>The device's output, or none (after one warning) when the machine has no usable sound device.</summary>
    public static DesktopSoundOutput? TryOpen()
    {
        try
        {
            return new DesktopSoundOutput(new DynamicSoundEffectInstance(AudioState.SampleRate, AudioChannels.Stereo));
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException)
        {
            EngineLog.Warning($"no sound device ({e.GetType().Name}: {e.Message}); the game runs silent");
            return null;
        }
    }

    public void AfterTick(World world)
    {
        var audio = world.Audio;
        var samples = MemoryMarshal.Cast<byte, short>(pcm.AsSpan());
        while (device.PendingBufferCount < LeadBlocks)
        {
            audio.Render(mix);
            AudioState.ToPcm16(mix, samples);
            // The device copies the block on submission, so one buffer serves every block.
            device.SubmitBuffer(pcm);
        }

        if (device.State != SoundState.Playing) device.Play();
    }

    public void Dispose()
    {
        device.Stop();
        device.Dispose();
    }
}
