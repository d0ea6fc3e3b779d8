namespace Kiv.Content;

/// <summary>The parameters of one package initialization; the subclass chooses the play mode.</summary>
public abstract class PackageSetup
{
    private protected PackageSetup()
    {
    }

    public abstract PackagePlayMode PlayMode { get; }
}

/// <summary>Editor simulation from the manifest that <see cref="ContentPackages.SimulateBuild"/> wrote.</summary>
public sealed class SimulatedSetup(string manifestPath) : PackageSetup
{
    public override PackagePlayMode PlayMode => PackagePlayMode.EditorSimulation;

    public string ManifestPath { get; } = manifestPath;
}

/// <summary>Built-in files only.</summary>
public sealed class OfflineSetup : PackageSetup
{
    public override PackagePlayMode PlayMode => PackagePlayMode.Offline;

    /// <summary>Loads the bundles stored scrambled.</summary>
    public IBundleDecryptor? Decryptor { get; init; }
}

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

/// <summary>Like <see cref="HostSetup"/>, for the web player.</summary>
public sealed class WebSetup : PackageSetup
{
    public override PackagePlayMode PlayMode => PackagePlayMode.Web;

    public IBundleDecryptor? Decryptor { get; init; }

    public IBuiltinFileQuery? BuiltinQuery { get; init; }

    public IRemoteFileLocator? RemoteLocator { get; init; }
}
