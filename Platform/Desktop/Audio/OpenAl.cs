/*
 * Binds the native entry points that DeviceStream drives. A device is opened first, then a context
 * on it, and the source and buffer calls act on whichever context is current for the calling
 * thread. Those calls return no status, so a failure shows only through GetError. Teardown runs
 * backwards: source and buffers, then the context, then the device.
 */
using System.Runtime.InteropServices;

namespace Kiv.Desktop;

/// <summary>
/// The few calls of the sound library (bundled with the window's framework) that one streaming source needs. The library may
/// be called from any thread, which lets the audio thread own the device's source while the main thread is busy.
/// </summary>
internal static class OpenAl
{
    public const int FormatStereo16 = 0x1103;
    public const int Buffer = 0x1009;
    public const int SourceState = 0x1010;
    public const int BuffersProcessed = 0x1016;
    public const int Playing = 0x1012;
    public const int NoError = 0;
    /// <summary>
    /// A key in CreateContext's attribute list, followed there by the number of mixes per second.
    /// </summary>
    public const int ContextRefresh = 0x1008;

    private const string Library = "openal";

    /// <summary>
    /// A name of 0 asks for the default device; a result of 0 means none was opened.
    /// </summary>
    [DllImport(Library, EntryPoint = "alcOpenDevice", ExactSpelling = true)]
    public static extern nint OpenDevice(nint name);

    [DllImport(Library, EntryPoint = "alcCloseDevice", ExactSpelling = true)]
    public static extern bool CloseDevice(nint device);

    /// <summary>
    /// The attributes are key and value pairs closed by a single 0. On a result of 0 the device is
    /// still open and the caller must close it.
    /// </summary>
    [DllImport(Library, EntryPoint = "alcCreateContext", ExactSpelling = true)]
    public static extern nint CreateContext(nint device, int[] attributes);

    [DllImport(Library, EntryPoint = "alcDestroyContext", ExactSpelling = true)]
    public static extern void DestroyContext(nint context);

    /// <summary>Current for the calling thread only, so the context cannot meet anybody else's.</summary>
    [DllImport(Library, EntryPoint = "alcSetThreadContext", ExactSpelling = true)]
    public static extern bool SetThreadContext(nint context);

    /// <summary>
    /// Reading the error also clears it, so DeviceStream.Attach calls this once to drop a stale one
    /// before its first check.
    /// </summary>
    [DllImport(Library, EntryPoint = "alGetError", ExactSpelling = true)]
    public static extern int GetError();

    [DllImport(Library, EntryPoint = "alGenSources", ExactSpelling = true)]
    public static extern void GenSources(int n, out uint source);

    [DllImport(Library, EntryPoint = "alDeleteSources", ExactSpelling = true)]
    public static extern void DeleteSources(int n, ref uint source);

    [DllImport(Library, EntryPoint = "alGenBuffers", ExactSpelling = true)]
    public static extern void GenBuffers(int n, out uint buffer);

    [DllImport(Library, EntryPoint = "alDeleteBuffers", ExactSpelling = true)]
    public static extern void DeleteBuffers(int n, uint[] buffers);

    /// <summary>
    /// The size is in bytes, not samples: a 16-bit stereo frame takes 4. The library copies the
    /// data during the call, so the caller may refill the same array at once.
    /// </summary>
    [DllImport(Library, EntryPoint = "alBufferData", ExactSpelling = true)]
    public static extern void BufferData(uint buffer, int format, short[] data, int bytes, int rate);

    [DllImport(Library, EntryPoint = "alSourceQueueBuffers", ExactSpelling = true)]
    public static extern void QueueBuffers(uint source, int n, ref uint buffer);

    /// <summary>
    /// Only buffers already played through can be taken back, and n must fit the array: with 64
    /// slots, 100 processed buffers come back as 64, then 36.
    /// </summary>
    [DllImport(Library, EntryPoint = "alSourceUnqueueBuffers", ExactSpelling = true)]
    public static extern void UnqueueBuffers(uint source, int n, [Out] uint[] buffers);

    [DllImport(Library, EntryPoint = "alGetSourcei", ExactSpelling = true)]
    public static extern void GetSource(uint source, int parameter, out int value);

    /// <summary>
    /// Setting Buffer to 0 on a stopped source releases its queue, which lets the buffers be
    /// deleted.
    /// </summary>
    [DllImport(Library, EntryPoint = "alSourcei", ExactSpelling = true)]
    public static extern void SetSource(uint source, int parameter, int value);

    [DllImport(Library, EntryPoint = "alSourcePlay", ExactSpelling = true)]
    public static extern void Play(uint source);

    [DllImport(Library, EntryPoint = "alSourceStop", ExactSpelling = true)]
    public static extern void Stop(uint source);
}
