using Kiv.Engine;
using Kiv.Engine.Text;

namespace Kiv.Hosting;

/// <summary>The CJK-capable face shipped beside the host, so text never depends on fonts installed on the machine.</summary>
internal static class ShippedFont
{
    public static string Path => System.IO.Path.Combine(AppContext.BaseDirectory, "Fonts", "wqy-microhei.ttf");

    public static Font? Load()
    {
        try
        {
            return Font.FromFile(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Exception(e, $"shipped font {Path} could not be read; text will not draw");
            return null;
        }
    }
}
