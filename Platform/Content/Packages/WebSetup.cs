/*
 * Carries the optional services that PackageRuntime copies out for web mode.
 */
namespace Kiv.Content;

/// <summary>Like <see cref="HostSetup"/>, for the web player.</summary>
public sealed class WebSetup : PackageSetup
{
    public override PackagePlayMode PlayMode => PackagePlayMode.Web;

    public IBundleDecryptor? Decryptor { get; init; }

    public IBuiltinFileQuery? BuiltinQuery { get; init; }

    /// <summary>
    /// When null, PackageRuntime.RemoteUrls throws instead of giving an address.
    /// </summary>
    public IRemoteFileLocator? RemoteLocator { get; init; }
}
