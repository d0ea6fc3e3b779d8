using Spectre.Console;

namespace Kiv.Pack;

/// <summary>Lines that hold file paths or addresses: written whole, so the terminal wraps them and nothing breaks a path inside a word.</summary>
internal static class ConsoleLines
{
    public static void WholeLine(this IAnsiConsole console, FormattableString markup)
    {
        var width = console.Profile.Width;
        console.Profile.Width = int.MaxValue / 2;
        try
        {
            console.MarkupLineInterpolated(markup);
        }
        finally
        {
            console.Profile.Width = width;
        }
    }
}
