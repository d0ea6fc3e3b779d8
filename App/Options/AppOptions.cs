using Kiv.Content;

namespace Kiv.App;

/// <summary>The app's own options, read from what the host's options left over: where the content package comes from.</summary>
public sealed record AppOptions
{
    public const string Usage =
        "app options: --play-mode editor|offline|host (default host)  --cdn BASE-URL (host mode: use that content server instead of the embedded one)";

    private static readonly Dictionary<string, PackagePlayMode> Modes = new(StringComparer.Ordinal)
    {
        ["editor"] = PackagePlayMode.EditorSimulation,
        ["offline"] = PackagePlayMode.Offline,
        ["host"] = PackagePlayMode.Host,
    };

    public PackagePlayMode PlayMode { get; init; } = PackagePlayMode.Host;

    /// <summary>The content server's base address without a trailing slash; null starts the embedded one (host mode).</summary>
    public string? Cdn { get; init; }

    /// <summary>Reads --play-mode and --cdn; any other option is refused.</summary>
    public static AppOptions Parse(IReadOnlyList<string> options)
    {
        var result = new AppOptions();
        for (var i = 0; i < options.Count; i++)
        {
            var option = options[i];
            if (option is not ("--cdn" or "--play-mode")) throw new ArgumentException($"unknown option {option}");
            if (i + 1 >= options.Count) throw new ArgumentException($"{option} needs a value");
            var value = options[++i];
            result = option == "--cdn" ? result with { Cdn = Address(value) } : result with { PlayMode = Mode(value) };
        }

        if (result.Cdn is not null && result.PlayMode != PackagePlayMode.Host) throw new ArgumentException("--cdn needs --play-mode host: the other modes fetch nothing");
        return result;
    }

    private static string Address(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            throw new ArgumentException($"--cdn needs an absolute http(s) address, not {value}");
        }

        return value.TrimEnd('/');
    }

    private static PackagePlayMode Mode(string value) =>
        Modes.TryGetValue(value, out var mode) ? mode : throw new ArgumentException($"--play-mode needs editor, offline or host, not {value}");
}
