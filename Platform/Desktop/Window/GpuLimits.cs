using System.Runtime.InteropServices;

namespace Kiv.Desktop;

/// <summary>
/// What the GPU can hold, asked of the system's GL library directly (the window layer keeps its own answer to
/// itself). Only valid on the thread whose GL context is current, after the graphics device is up.
/// </summary>
internal static class GpuLimits
{
    private const int GlMaxTextureSize = 0x0D33;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void GetIntegerv(int name, out int value);

    /// <summary>The longest side of a texture or render target, or null when the GL library cannot be asked.</summary>
    public static int? MaxTextureSize()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var gl) || !NativeLibrary.TryGetExport(gl, "glGetIntegerv", out var export)) return null;
        Marshal.GetDelegateForFunctionPointer<GetIntegerv>(export)(GlMaxTextureSize, out var size);
        return size > 0 ? size : null;
    }
}
