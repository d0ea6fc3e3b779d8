/*
 * Carries the asset list of editor simulation between the build that writes it and the setup that
 * names its path. Both directions go through the source-generated JSON context, which indents the
 * text and stores asset kinds by name. Reading refuses a manifest that does not fit the package or
 * whose raw folder is gone, so a caller gets either a usable list or an exception.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kiv.Content;

/// <summary>What the simulated build lists: the raw content folder and each asset's address and kind in it. Editor only, never signed.</summary>
internal sealed class SimulatedManifest
{
    /// <summary>
    /// Also the version that VersionRequest reports in editor simulation while the package has no
    /// source yet.
    /// </summary>
    public const string Version = "Simulate";

    public string PackageName { get; set; } = string.Empty;

    public string PackageVersion { get; set; } = Version;

    public string RawContentRoot { get; set; } = string.Empty;

    public List<SimulatedAsset> Assets { get; set; } = new();

    /// <summary>
    /// A missing file or raw folder gives a not-found exception; bad JSON, no content or another
    /// package's name gives ContentFormatException. Package names are compared by exact case.
    /// </summary>
    public static SimulatedManifest Read(string path, string packageName)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"the simulated manifest '{path}' is missing");
        SimulatedManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize(File.ReadAllBytes(path), SimulationJsonContext.Default.SimulatedManifest);
        }
        catch (JsonException e)
        {
            throw new ContentFormatException($"the simulated manifest '{path}' is not valid: {e.Message}", e);
        }

        // The JSON text null deserializes to null, and an explicit null for Assets replaces the
        // initializer's list. An empty list passes.
        if (manifest is null || manifest.Assets is null) throw new ContentFormatException($"the simulated manifest '{path}' is empty");
        if (!string.Equals(manifest.PackageName, packageName, StringComparison.Ordinal))
        {
            throw new ContentFormatException($"the simulated manifest '{path}' is of package {manifest.PackageName}, not {packageName}");
        }

        if (!Directory.Exists(manifest.RawContentRoot)) throw new DirectoryNotFoundException($"the raw content folder '{manifest.RawContentRoot}' is missing");
        return manifest;
    }

    public void Write(string path) => AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, SimulationJsonContext.Default.SimulatedManifest));
}

internal sealed class SimulatedAsset
{
    public string Address { get; set; } = string.Empty;

    public AssetKind Kind { get; set; }
}

[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(SimulatedManifest))]
internal sealed partial class SimulationJsonContext : JsonSerializerContext
{
}
