using Kiv.Engine;
using Kiv.Hosting;

namespace Kiv.Desktop;

/// <summary>
/// The world's sound on the sound device, mixed on an audio thread of its own. After every tick the main thread takes back the
/// voices that ended and publishes the state of the rest; the audio thread keeps <see cref="LeadBlocks"/> blocks of
/// <see cref="BlockFrames"/> queued ahead of the device from the latest state it has, so a slow frame (a load, a collection, a
/// busy machine) leaves no gap: sounds play on as last published until the main thread comes back.
/// </summary>
public sealed class DesktopSoundOutput : IAudioOutput
{
    /// <summary>5 ms, which is also the device's own mixing period (see <see cref="DeviceStream"/>).</summary>
    public const int BlockFrames = AudioState.SampleRate / 200;

    /// <summary>25 ms queued: the audio thread may wake 20 ms late without a gap, and a sound started in a tick is heard within 30 ms.</summary>
    public const int LeadBlocks = 5;

    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(1);

    private readonly DeviceStream stream;
    private readonly VoiceMix mix = new();
    private readonly SnapshotExchange snapshots = new();
    private readonly Thread thread;
    private volatile bool stopping;
    private volatile Exception? failure;
    private bool started;
    private bool reported;

    private DesktopSoundOutput(DeviceStream stream)
    {
        this.stream = stream;
        thread = new Thread(Run) { Name = "Kiv audio", IsBackground = true, Priority = ThreadPriority.Highest };
    }

    /// <summary>The device's output, or none (after one warning) when the machine has no usable sound device.</summary>
    public static DesktopSoundOutput? TryOpen()
    {
        AlsaErrors.Silence();
        try
        {
            if (DeviceStream.TryOpen(out var why) is { } stream) return new DesktopSoundOutput(stream);
            EngineLog.Warning($"no sound device ({why}); the game runs silent");
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.Warning($"no sound device ({e.GetType().Name}: {e.Message}); the game runs silent");
            return null;
        }
    }

    public void AfterTick(World world)
    {
        var audio = world.Audio;
        while (mix.TryTakeEnded(out var id)) audio.Retire(id);
        audio.Publish(snapshots.Back);
        snapshots.Publish();
        if (!started)
        {
            started = true;
            thread.Start();
        }

        if (failure is { } e && !reported)
        {
            reported = true;
            EngineLog.Error($"the audio thread stopped; the game runs silent: {e}");
        }
    }

    public void Dispose()
    {
        stopping = true;
        if (started) thread.Join();
        stream.Dispose();
    }

    private void Run()
    {
        var block = new float[BlockFrames * AudioState.Channels];
        var pcm = new short[block.Length];
        try
        {
            stream.Attach();
            while (!stopping)
            {
                stream.Reclaim();
                while (stream.Queued < LeadBlocks)
                {
                    mix.Render(snapshots.Latest(), block);
                    AudioState.ToPcm16(block, pcm);
                    stream.Submit(pcm);
                }

                stream.KeepPlaying();
                Thread.Sleep(Poll);
            }
        }
        catch (Exception e)
        {
            // Logged by the main thread at its next tick: the log is the main thread's.
            failure = e;
        }
        finally
        {
            stream.Detach();
        }
    }
}
