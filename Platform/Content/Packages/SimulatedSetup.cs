namespace Kiv.Content;

/// <summary>Editor simulation from the manifest that <see cref="ContentPackages.SimulateBuild"/> wrote.</summary>
public sealed class SimulatedSetup(string manifestPath) : PackageSetup
{
    public override PackagePlayMode PlayMode => PackagePlayMode.EditorSimulation;

    public string ManifestPath { get; } = manifestPath;
}
