using System.Runtime.InteropServices;

namespace Kiv.Desktop;

/// <summary>
/// libasound prints every failed lookup to stderr from its default error handler, which buries our one "no sound device"
/// warning under lines about missing cards while the sound library probes. A handler that ignores them keeps the process
/// quiet; the outcome still reaches us through the device's own failure.
/// </summary>
internal static class AlsaErrors
{
    // libasound calls it with a format and variadic arguments; a handler that reads none of them may ignore the rest.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(nint file, int line, nint function, int error, nint format);

    private delegate int SetHandler(nint handler);

    // Held for the life of the process: libasound keeps the pointer.
    private static readonly ErrorHandler Ignore = static (_, _, _, _, _) => { };
    private static bool silenced;

    /// <summary>Installs the quiet handler where libasound is present; elsewhere there is nothing to silence.</summary>
    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux()) return;
        silenced = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)) return;
        Marshal.GetDelegateForFunctionPointer<SetHandler>(export)(Marshal.GetFunctionPointerForDelegate(Ignore));
    }
}
