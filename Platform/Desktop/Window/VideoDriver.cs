using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Kiv.Desktop;

/// <summary>
/// The video driver the window layer picked. With no display it falls back to drawing offscreen on its own, which
/// looks like a run that works; asking it is the only way to tell.
/// </summary>
internal static class VideoDriver
{
    public const string Offscreen = "offscreen";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CurrentDriverName();

    /// <summary>The driver's name ("x11", "wayland", "offscreen" ...), or null when it cannot be asked.</summary>
    public static string? Current()
    {
        // The library the platform layer has loaded already; loading it again by the same name hands back that one.
        var name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        if (!NativeLibrary.TryLoad(name, typeof(Game).Assembly, null, out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "SDL_GetCurrentVideoDriver", out var export)) return null;
        return Marshal.PtrToStringUTF8(Marshal.GetDelegateForFunctionPointer<CurrentDriverName>(export)());
    }
}
