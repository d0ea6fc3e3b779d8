using Kiv.Engine;

namespace Kiv.Desktop;

/// <summary>
/// The default sound device with one streaming source: 16-bit stereo blocks queued behind each other. Opened and closed on the
/// main thread; everything between (<see cref="Attach"/> to <see cref="Detach"/>) on the audio thread, where the context is current.
/// </summary>
internal sealed class DeviceStream : IDisposable
{
    private readonly nint device;
    private readonly nint context;
    private readonly Stack<uint> free = new();
    private readonly List<uint> all = new();
    private readonly uint[] done = new uint[64];
    private uint source;

    private DeviceStream(nint device, nint context)
    {
        this.device = device;
        this.context = context;
    }

    /// <summary>Blocks queued and not yet played through.</summary>
    public int Queued { get; private set; }

    /// <summary>The default device, or none with the reason.</summary>
    public static DeviceStream? TryOpen(out string why)
    {
        why = "";
        var device = OpenAl.OpenDevice(0);
        if (device == 0)
        {
            why = "the default sound device could not be opened";
            return null;
        }

        // The device mixes once a block: it then takes one block at a time instead of several in a gulp, and a new block waits less.
        var context = OpenAl.CreateContext(device, [OpenAl.ContextRefresh, AudioState.SampleRate / DesktopSoundOutput.BlockFrames, 0]);
        if (context != 0) return new DeviceStream(device, context);
        OpenAl.CloseDevice(device);
        why = "the sound device refused a context";
        return null;
    }

    /// <summary>Makes the device current for the calling thread and creates the source.</summary>
    public void Attach()
    {
        if (!OpenAl.SetThreadContext(context)) throw new InvalidOperationException("the sound device's context could not be made current");
        OpenAl.GetError();
        OpenAl.GenSources(1, out source);
        Check("creating the source");
    }

    /// <summary>Takes back the blocks the device has played.</summary>
    public void Reclaim()
    {
        OpenAl.GetSource(source, OpenAl.BuffersProcessed, out var processed);
        while (processed > 0)
        {
            var n = Math.Min(processed, done.Length);
            OpenAl.UnqueueBuffers(source, n, done);
            for (var i = 0; i < n; i++) free.Push(done[i]);
            Queued -= n;
            processed -= n;
        }
    }

    public void Submit(short[] pcm)
    {
        if (!free.TryPop(out var buffer))
        {
            OpenAl.GenBuffers(1, out buffer);
            Check("creating a buffer");
            all.Add(buffer);
        }

        OpenAl.BufferData(buffer, OpenAl.FormatStereo16, pcm, pcm.Length * sizeof(short), AudioState.SampleRate);
        OpenAl.QueueBuffers(source, 1, ref buffer);
        Queued++;
    }

    /// <summary>Starts the source, or restarts it after it ran dry.</summary>
    public void KeepPlaying()
    {
        OpenAl.GetSource(source, OpenAl.SourceState, out var state);
        if (state != OpenAl.Playing) OpenAl.Play(source);
    }

    /// <summary>Deletes the source and its buffers and leaves the thread without a context.</summary>
    public void Detach()
    {
        if (source != 0)
        {
            OpenAl.Stop(source);
            OpenAl.SetSource(source, OpenAl.Buffer, 0);
            OpenAl.DeleteSources(1, ref source);
            OpenAl.DeleteBuffers(all.Count, all.ToArray());
        }

        OpenAl.SetThreadContext(0);
    }

    /// <summary>Closes the device; the audio thread has detached.</summary>
    public void Dispose()
    {
        OpenAl.DestroyContext(context);
        OpenAl.CloseDevice(device);
    }

    private static void Check(string what)
    {
        var error = OpenAl.GetError();
        if (error != OpenAl.NoError) throw new InvalidOperationException($"sound device error 0x{error:X} {what}");
    }
}
