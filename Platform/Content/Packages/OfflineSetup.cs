namespace Kiv.Content;

/// <summary>Built-in files only.</summary>
public sealed class OfflineSetup : PackageSetup
{
    public override PackagePlayMode PlayMode => PackagePlayMode.Offline;

    /// <summary>Loads the bundles stored scrambled.</summary>
    public IBundleDecryptor? Decryptor { get; init; }
}
