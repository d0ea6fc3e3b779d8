/*
 * Checks its preconditions, lists the files under the asset folder as addresses relative to the
 * raw root, and writes them to a manifest whose path it returns. Atlas descriptions are read on
 * the way, through AtlasTexture, to learn which textures to leave out. The write comes last, so an
 * exception before it leaves an earlier manifest as it was.
 */
namespace Kiv.Content;

/// <summary>Lists the raw content folder as the package's assets, so editor simulation can load them without building bundles.</summary>
internal static class SimulatedBuild
{
    public static string Run(ContentPackagesState system, string packageName)
    {
        var settings = system.World.Settings;
        if (!settings.IsEditor) throw new InvalidOperationException("the simulated build exists only in the editor (AppSettings.IsEditor is false)");
        // Checked before use because the name becomes part of the output path below.
        if (!ContentNames.IsSafeName(packageName)) throw new ArgumentException($"'{packageName}' is not a valid package name", nameof(packageName));
        var rawRoot = system.RawContentRoot ?? throw new InvalidOperationException("ContentPackages.RawContentRoot is not set: there is no raw content to simulate");
        rawRoot = Path.GetFullPath(rawRoot);
        var assetFolder = Path.Combine(rawRoot, system.SimulatedAssetFolder);
        if (!Directory.Exists(assetFolder)) throw new DirectoryNotFoundException($"the asset folder '{assetFolder}' is missing");

        var manifest = new SimulatedManifest { PackageName = packageName, RawContentRoot = rawRoot };
        // With raw root "/raw", "/raw/Assets/ui/a.png" becomes "Assets/ui/a.png", while
        // "Assets/.tmp/a.png" is dropped for its dotted folder.
        var files = Directory.EnumerateFiles(assetFolder, "*", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(rawRoot, file).Replace('\\', '/'))
            .Where(static address => !address.Split('/').Any(static part => part.StartsWith('.')) && ContentNames.IsSafeAddress(address))
            .ToList();
        // As in a build, an atlas's texture lives inside the atlas and has no address of its own.
        var atlasTextures = files.Where(static a => AssetKindRules.ForFile(a) == AssetKind.SpriteAtlas).Select(a => AtlasTexture(rawRoot, a)).ToHashSet(StringComparer.Ordinal);
        foreach (var address in files.Where(a => !atlasTextures.Contains(a)))
        {
            manifest.Assets.Add(new SimulatedAsset { Address = address, Kind = AssetKindRules.ForFile(address) });
        }

        // Directory enumeration promises no order; ordinal sorting makes the list independent of
        // it and of the culture.
        manifest.Assets.Sort(static (a, b) => string.CompareOrdinal(a.Address, b.Address));
        var path = Path.Combine(PackageCache.DefaultRoot(settings.PersistentDataPath, packageName), "Simulated", packageName + ".simulated.json");
        manifest.Write(path);
        return path;
    }

    /// <summary>
    /// The texture is named relative to its atlas: "Assets/ui/hud" with texture "hud.png" gives
    /// "Assets/ui/hud.png". Without a slash, LastIndexOf gives -1 and the prefix is empty.
    /// </summary>
    private static string AtlasTexture(string rawRoot, string atlasAddress)
    {
        var description = SpriteAtlasData.ParseDescription(File.ReadAllBytes(Path.Combine(rawRoot, atlasAddress)));
        var slash = atlasAddress.LastIndexOf('/');
        return atlasAddress[..(slash + 1)] + description.Texture;
    }
}
