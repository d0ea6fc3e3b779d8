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

    /// <summary>What the window layer tries after X11 and Wayland, in its own order.</summary>
    private const string WithoutDisplay = "kmsdrm,offscreen";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CurrentDriverName();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetHint([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    /// <summary>The driver's name ("x11", "wayland", "offscreen" ...), or null when it cannot be asked.</summary>
    public static string? Current()
    {
        if (Export("SDL_GetCurrentVideoDriver") is not { } export) return null;
        return Marshal.PtrToStringUTF8(Marshal.GetDelegateForFunctionPointer<CurrentDriverName>(export)());
    }

    /// <summary>
    /// Before the window layer starts: with no X display and no Wayland one it could reach, it would probe both in vain,
    /// and the Wayland probe prints an error about XDG_RUNTIME_DIR of its own. Naming the drivers that are left skips them.
    /// </summary>
    public static void SkipProbesThatCannotConnect(Func<string, string?> environment)
    {
        if (!NoDisplayToReach(environment) || Export("SDL_SetHint") is not { } export) return;
        Marshal.GetDelegateForFunctionPointer<SetHint>(export)("SDL_VIDEODRIVER", WithoutDisplay);
    }

    /// <summary>
    /// No driver chosen by the user, no X display named, and no way for the Wayland client to find a socket: it takes
    /// WAYLAND_SOCKET, an absolute WAYLAND_DISPLAY, or a name under an absolute XDG_RUNTIME_DIR.
    /// </summary>
    internal static bool NoDisplayToReach(Func<string, string?> environment)
    {
        bool Set(string name) => !string.IsNullOrEmpty(environment(name));
        bool Absolute(string name) => environment(name) is { } value && value.StartsWith('/');
        return OperatingSystem.IsLinux() && !Set("SDL_VIDEODRIVER") && !Set("DISPLAY") && !Set("WAYLAND_SOCKET")
            && !Absolute("WAYLAND_DISPLAY") && !Absolute("XDG_RUNTIME_DIR");
    }

    private static IntPtr? Export(string function)
    {
        // The library the platform layer loads; loading it again by the same name hands back that one.
        var name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        if (!NativeLibrary.TryLoad(name, typeof(Game).Assembly, null, out var library)) return null;
        return NativeLibrary.TryGetExport(library, function, out var export) ? export : null;
    }
}
