namespace Kiv.Content;

/// <summary>Built-in files first, then the local cache, then the content server.</summary>
public sealed class HostSetup : PackageSetup
{
    public override PackagePlayMode PlayMode => PackagePlayMode.Host;

    public IBundleDecryptor? Decryptor { get; init; }

    /// <summary>Answers which files ship inside the app; without it no file counts as built in.</summary>
    public IBuiltinFileQuery? BuiltinQuery { get; init; }

    /// <summary>Where files are fetched from; without it nothing can be fetched.</summary>
    public IRemoteFileLocator? RemoteLocator { get; init; }
}
