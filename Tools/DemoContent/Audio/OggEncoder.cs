using System.ComponentModel;
using System.Diagnostics;

namespace Kiv.DemoContent.Audio;

/// <summary>
/// Encodes a WAV to Ogg Vorbis with the system's oggenc (Debian: vorbis-tools). It is needed only to regenerate the
/// committed music; a fixed stream serial makes the output the same on every run.
/// </summary>
public static class OggEncoder
{
    public static bool TryEncode(string wavPath, string oggPath, int quality, out string error)
    {
        var start = new ProcessStartInfo("oggenc")
        {
            ArgumentList = { "--quiet", "--quality", quality.ToString(System.Globalization.CultureInfo.InvariantCulture), "--serial", "1", "-o", oggPath, wavPath },
            RedirectStandardError = true,
        };
        try
        {
            using var process = Process.Start(start)!;
            var stderr = process.StandardError.ReadToEnd();
            process.WaitForExit();
            error = process.ExitCode == 0 ? string.Empty : $"oggenc exited with {process.ExitCode}: {stderr}";
            return process.ExitCode == 0;
        }
        catch (Win32Exception e)
        {
            error = $"oggenc is not installed ({e.Message}); apt-get install vorbis-tools";
            return false;
        }
    }
}
