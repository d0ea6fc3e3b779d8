using Microsoft.Xna.Framework.Graphics;

namespace Kiv.Desktop;

/// <summary>Draws one frame into an offscreen target and saves it as PNG: the window's own surface may not follow resizes.</summary>
internal static class Screenshot
{
    public static void Save(GraphicsDevice device, int width, int height, string path, Action<int, int> draw)
    {
        using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        device.SetRenderTarget(target);
        draw(width, height);
        device.SetRenderTarget(null);

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        // Written beside and moved into place, so a reader polling for the file never sees half of it.
        var part = path + ".part";
        using (var file = File.Create(part)) target.SaveAsPng(file, width, height);
        File.Move(part, path, overwrite: true);
    }
}
