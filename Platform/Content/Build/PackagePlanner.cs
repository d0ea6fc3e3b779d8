/*
 * Decides which files form which bundle and under which address each asset is found. Plan walks
 * the asset folder, its worlds and their folders, collecting named file groups; PlanAssets then
 * turns each group into assets, folding atlas textures into their atlases. A clash of bundle names
 * or addresses ends the plan with a PackageBuildException. The planner itself opens only atlas
 * descriptions; other files are just listed. Bundles and assets are sorted ordinally, so the plan
 * does not depend on the order in which the file system lists them.
 */
using System.Text;

namespace Kiv.Content;

/// <summary>
/// Groups raw content into bundles: one per folder directly under a world folder ("{world}_{folder}"), "{world}_root" for the
/// files lying directly in a world, "{assets}_root" for files directly in the asset folder. Dot-files and dot-folders are skipped.
/// </summary>
public static class PackagePlanner
{
    public static PackagePlan Plan(string contentRoot, string assetFolder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        var assets = Path.GetFullPath(Path.Combine(root, assetFolder));
        if (!Directory.Exists(assets)) throw new PackageBuildException($"asset folder '{assets}' does not exist");
        // The separator is part of the prefix, so with root /raw the folder /raw2 is refused, and
        // so is the root itself. Full paths are compared, so '..' and an absolute asset folder are
        // resolved before the test.
        if (!assets.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new PackageBuildException($"asset folder '{assetFolder}' lies outside the content root '{root}'");
        }

        // Ordinal order of the names becomes the order of the bundles, and through it the bundle
        // indexes in the manifest.
        var groups = new SortedDictionary<string, (string Source, List<string> Files)>(StringComparer.Ordinal);
        // An empty group returns before the clash test, so a folder without visible files claims
        // no name. Clashes arise when different sources reduce to one name: worlds 'My Hub' and
        // 'my_hub', or files lying directly in world 'hub' beside a folder 'root' there, both
        // 'hub_root'.
        void Group(string bundleName, string source, IEnumerable<string> files)
        {
            var list = files.ToList();
            if (list.Count == 0) return;
            if (groups.TryGetValue(bundleName, out var existing))
            {
                throw new PackageBuildException($"'{existing.Source}' and '{source}' both make bundle '{bundleName}': rename one");
            }

            groups.Add(bundleName, (source, list));
        }

        Group(BundleName(Path.GetFileName(assets), "root"), assets, VisibleFiles(assets));
        foreach (var world in VisibleDirectories(assets))
        {
            Group(BundleName(Path.GetFileName(world), "root"), world, VisibleFiles(world));
            foreach (var folder in VisibleDirectories(world))
            {
                Group(BundleName(Path.GetFileName(world), Path.GetFileName(folder)), folder, AllVisibleFiles(folder));
            }
        }

        // Shared by all groups, since addresses must be unique in the package, not just in a
        // bundle.
        var addresses = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var bundles = new List<PlannedBundle>(groups.Count);
        foreach (var (name, (_, files)) in groups)
        {
            var planned = PlanAssets(root, files);
            foreach (var asset in planned)
            {
                // Differing only in case, two addresses would collide when the content is checked out on a case-insensitive disk.
                if (!addresses.Add(asset.Address)) throw new PackageBuildException($"address '{asset.Address}' occurs twice (letter case aside)");
            }

            if (planned.Count > 0) bundles.Add(new PlannedBundle(name, planned));
        }

        return new PackagePlan { ContentRoot = root, Bundles = bundles };
    }

    private static List<PlannedAsset> PlanAssets(string root, List<string> files)
    {
        // Atlases are planned first, because a texture may be listed ahead of the description that
        // names it. The second pass then leaves those textures out, so an atlas naming ui.png
        // yields one asset, not two.
        var atlasTextures = new HashSet<string>(StringComparer.Ordinal);
        var planned = new List<PlannedAsset>(files.Count);
        foreach (var file in files.Where(f => AssetKindRules.ForFile(f) == AssetKind.SpriteAtlas))
        {
            var texture = AtlasTexture(file);
            atlasTextures.Add(texture);
            planned.Add(new PlannedAsset(Address(root, file), AssetKind.SpriteAtlas, file, texture));
        }

        foreach (var file in files)
        {
            var kind = AssetKindRules.ForFile(file);
            if (kind == AssetKind.SpriteAtlas || atlasTextures.Contains(file)) continue;
            planned.Add(new PlannedAsset(Address(root, file), kind, file));
        }

        planned.Sort((a, b) => string.CompareOrdinal(a.Address, b.Address));
        return planned;
    }

    private static string AtlasTexture(string descriptionPath)
    {
        SpriteAtlasDescription description;
        try
        {
            description = SpriteAtlasData.ParseDescription(File.ReadAllBytes(descriptionPath));
        }
        catch (ContentFormatException e)
        {
            throw new PackageBuildException($"atlas '{descriptionPath}': {e.Message}", e);
        }

        if (!ContentNames.IsSafeName(description.Texture) || !description.Texture.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new PackageBuildException($"atlas '{descriptionPath}' names texture '{description.Texture}': it must be a .png file in the same folder");
        }

        var texture = Path.Combine(Path.GetDirectoryName(descriptionPath)!, description.Texture);
        if (!File.Exists(texture)) throw new PackageBuildException($"atlas '{descriptionPath}' names texture '{description.Texture}', which does not exist");
        return texture;
    }

    private static string Address(string root, string file)
    {
        // Keeps the asset folder and the letter case: /raw/Assets/Hub/a.png under root /raw
        // becomes Assets/Hub/a.png. Forward slashes make addresses the same whatever separator the
        // platform uses.
        var address = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
        if (!ContentNames.IsSafeAddress(address)) throw new PackageBuildException($"'{file}' cannot be addressed: '{address}' is not a safe relative path");
        return address;
    }

    /// <summary>Lower case, and anything but letters, digits, '.', '_' and '-' becomes '_', so names are stable across file systems.</summary>
    private static string BundleName(string world, string folder)
    {
        // 'My World' and 'ui' give 'my_world_ui'. Non-ASCII letters are replaced as well, so
        // different folder names can end up equal; Group catches that.
        var name = new StringBuilder(world.Length + folder.Length + 1);
        foreach (var c in (world + "_" + folder).ToLowerInvariant()) name.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' ? c : '_');
        var result = name.ToString();
        if (!ContentNames.IsSafeName(result)) throw new PackageBuildException($"folder names '{world}/{folder}' make no usable bundle name ('{result}')");
        return result;
    }

    private static bool Visible(string path) => !Path.GetFileName(path).StartsWith('.');

    private static IEnumerable<string> VisibleFiles(string folder) =>
        Directory.EnumerateFiles(folder).Where(Visible).Order(StringComparer.Ordinal);

    private static IEnumerable<string> VisibleDirectories(string folder) =>
        Directory.EnumerateDirectories(folder).Where(Visible).Order(StringComparer.Ordinal);

    /// <summary>
    /// Skipping a dot-folder drops everything below it. The order here is not final, as PlanAssets
    /// sorts by address.
    /// </summary>
    private static IEnumerable<string> AllVisibleFiles(string folder) =>
        VisibleFiles(folder).Concat(VisibleDirectories(folder).SelectMany(AllVisibleFiles));
}
