namespace Kiv.App;

/// <summary>
/// A development run is one started from a build inside the source tree: there the raw content is at hand,
/// so the engine's editor flag goes on and editor simulation can read it. A shipped app has no tree around it.
/// </summary>
public static class SourceTree
{
    /// <summary>The raw content root ("Game", whose relative paths are the asset addresses), or null outside the tree.</summary>
    public static string? FindGameFolder(string startFolder)
    {
        for (var dir = new DirectoryInfo(startFolder); dir is not null; dir = dir.Parent)
        {
            var game = Path.Combine(dir.FullName, "Game");
            if (File.Exists(Path.Combine(dir.FullName, "Kiv.slnx")) && Directory.Exists(Path.Combine(game, "Assets", "AssetPackage")))
            {
                return game;
            }
        }

        return null;
    }
}
