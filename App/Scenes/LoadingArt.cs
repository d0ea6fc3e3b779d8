using Kiv.Engine;

namespace Kiv.App;

/// <summary>
/// The loading screen's images. It shows before the content package is there, so the build copies them beside the app
/// (under the built-in folder's "UI/"); one that is missing or unreadable leaves its element a plain colour.
/// </summary>
internal static class LoadingArt
{
    public const string Folder = "UI";

    public static Sprite? Load(World world, string fileName)
    {
        var path = Path.Combine(world.Settings.BuiltinDataPath, Folder, fileName);
        if (!File.Exists(path))
        {
            EngineLog.Warning("loading screen: no " + path + "; drawing a plain colour instead");
            return null;
        }

        try
        {
            return Sprite.Whole(Texture.FromPng(File.ReadAllBytes(path), fileName), fileName);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e, "loading screen: " + path + " could not be read; drawing a plain colour instead");
            return null;
        }
    }
}
