using System.Reflection;

namespace Kiv.Modules;

/// <summary>
/// The code-module runtime: registers the metadata of ahead-of-time compiled assemblies and loads code modules from bytes.
/// Main thread only, like the boot flow that drives it.
/// </summary>
public static class CodeModules
{
    private static MetadataRegistry registry = new();

    /// <summary>Every identity registered in this process, each once, in the order first registered.</summary>
    public static IReadOnlyList<MetadataIdentity> RegisteredMetadata => registry.All;

    /// <summary>
    /// Checks that <paramref name="image"/> is an assembly image with metadata and records its identity; the bytes are
    /// only read, never loaded as code. Returns a <see cref="MetadataResult"/> code; registering an identity again is
    /// <see cref="MetadataResult.Ok"/> and keeps one record.
    /// </summary>
    public static int RegisterMetadata(byte[]? image, MetadataMode mode)
    {
        if (!Enum.IsDefined(mode)) return MetadataResult.UnknownMode;
        var result = MetadataImage.TryReadIdentity(image, out var identity);
        if (result == MetadataResult.Ok) registry.Add(identity!);
        return result;
    }

    /// <summary>True once metadata of the assembly with this simple name (without ".dll") has been registered.</summary>
    public static bool IsRegistered(string name) => registry.Contains(name);

    /// <summary>
    /// Loads a code module from its bytes. Its references bind to the assemblies the host already has loaded, so it
    /// shares their static state; it never comes from a file. Bytes that are not a module raise <see cref="BadImageFormatException"/>.
    /// </summary>
    public static Assembly Load(byte[] image)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Assembly.Load(image);
    }

    internal static void ResetForTests() => registry = new MetadataRegistry();
}
