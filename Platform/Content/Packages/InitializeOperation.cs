using Kiv.Engine;

namespace Kiv.Content;

/// <summary>
/// A package's initialization: editor simulation reads its simulated list; offline mode needs the built-in manifest;
/// host and web modes start from the saved version's cached manifest, else the built-in one, else none until an update.
/// </summary>
public sealed class InitializeOperation : ContentOperation
{
    private readonly ContentPackage package;
    private readonly PackageRuntime run;
    private readonly PackageSetup setup;

    internal InitializeOperation(ContentPackage package, PackageRuntime run, PackageSetup setup)
    {
        this.package = package;
        this.run = run;
        this.setup = setup;
    }

    public PackagePlayMode PlayMode => setup.PlayMode;

    /// <summary>The version loads are served from right after the initialization; null when the package has no manifest yet.</summary>
    public string? PackageVersion { get; private set; }

    protected override void OnStep()
    {
        var system = package.Owner;
        AssetSource? source = setup switch
        {
            SimulatedSetup simulated => new RawSource(SimulatedManifest.Read(simulated.ManifestPath, package.PackageName)),
            OfflineSetup => FromBuiltin(system, required: true),
            _ => FromCache(system) ?? FromBuiltin(system, required: false),
        };

        if (source is not null) package.Activate(run, source);
        PackageVersion = source?.Version;
        Succeed();
    }

    private ManifestSource? FromCache(ContentPackagesState system)
    {
        var version = run.Cache.ReadSavedVersion();
        if (version is null) return null;
        var manifest = ManifestFiles.TryCached(run, system, version, out var rejected);
        if (rejected is not null) EngineLog.Warning($"cached manifest of {package.PackageName} {version} is not used: {rejected}");
        return manifest is null ? null : new ManifestSource(package, manifest);
    }

    private ManifestSource? FromBuiltin(ContentPackagesState system, bool required)
    {
        var version = ManifestFiles.BuiltinVersion(run);
        if (version is null)
        {
            if (required) throw new FileNotFoundException($"package {package.PackageName} has no built-in version file in '{run.BuiltinFolder}'");
            return null;
        }

        return new ManifestSource(package, ManifestFiles.ReadBuiltin(run, system, version));
    }
}
