using System.Globalization;

namespace Kiv.Hosting;

/// <summary>How a host runs: window, automation (frames, screenshot) and headless mode. Parsed from the command line.</summary>
public sealed record HostOptions
{
    public const string Usage =
        "options: --size WIDTHxHEIGHT  --title TEXT  --frames N  --screenshot FILE.png (needs --frames)  --screenshot-on-signal FILE.png  --headless  --max-fps N (0: no cap)  --help";

    /// <summary>The longest window side accepted: the largest texture desktop GPUs draw. The window checks its own GPU again.</summary>
    public const int MaxSide = 16384;

    /// <summary>The host's frame cap unless <c>--max-fps</c> says otherwise; the display's vsync may hold a window lower still.</summary>
    public const int DefaultMaxFrameRate = 60;

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Kiv";
    public bool Resizable { get; init; } = true;

    /// <summary>Stop after this many game frames (frames after the splash screen); null runs until closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the picture of the last frame here as PNG, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Save the next frame here as PNG each time the process gets SIGUSR1, and go on running.</summary>
    public string? SignalScreenshotPath { get; init; }

    /// <summary>No window and no GPU: the loop runs with draws recorded, not shown.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames per second the host never exceeds, whatever the game's target rate; 0 lifts the cap.</summary>
    public int MaxFrameRate { get; init; } = DefaultMaxFrameRate;

    /// <summary>Print the usage and exit (<c>--help</c>, <c>-h</c>); the other options are then not checked.</summary>
    public bool Help { get; init; }

    /// <summary>What the host clears the screen to before drawing the world.</summary>
    public Kiv.Engine.Color Background { get; init; } = new(0.10f, 0.11f, 0.14f);

    /// <summary>Reads the host's options; arguments it does not know go to <paramref name="rest"/>, or are refused when it is null.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args, List<string>? rest = null)
    {
        var options = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--frames":
                    options = options with { Frames = PositiveInt(arg, Value(args, ref i)) };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = Value(args, ref i) };
                    break;
                case "--screenshot-on-signal":
                    options = options with { SignalScreenshotPath = Value(args, ref i) };
                    break;
                case "--max-fps":
                    options = options with { MaxFrameRate = WholeNumber(arg, Value(args, ref i)) };
                    break;
                case "--title":
                    options = options with { Title = Value(args, ref i) };
                    break;
                case "--size":
                    var (w, h) = Size(Value(args, ref i));
                    options = options with { Width = w, Height = h };
                    break;
                default:
                    if (rest is null) throw new ArgumentException($"unknown option {arg}");
                    rest.Add(arg);
                    break;
            }
        }

        if (options.Help) return options;
        if (options.ScreenshotPath is not null && options.Frames is null) throw new ArgumentException("--screenshot needs --frames N");
        if (options.ScreenshotPath is not null && options.Headless) throw new ArgumentException("--screenshot needs a window; it cannot be used with --headless");
        if (options.SignalScreenshotPath is not null && options.Headless) throw new ArgumentException("--screenshot-on-signal needs a window; it cannot be used with --headless");
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{args[i]} needs a value");
        return args[++i];
    }

    private static int PositiveInt(string option, string text)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) return n;
        throw new ArgumentException($"{option} needs a positive whole number, not {text}");
    }

    private static int WholeNumber(string option, string text)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
        throw new ArgumentException($"{option} needs a whole number (0 or more), not {text}");
    }

    private static (int Width, int Height) Size(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) throw new ArgumentException($"--size needs WIDTHxHEIGHT, not {text}");
        var (width, height) = (PositiveInt("--size", parts[0]), PositiveInt("--size", parts[1]));
        if (width > MaxSide || height > MaxSide) throw new ArgumentException($"--size {text} is too large: at most {MaxSide} pixels a side");
        return (width, height);
    }
}
