/*
 * Draws and synthesises the demo assets, then writes them under one asset folder, taken from the
 * first argument or found by walking up to the repository root. Clicks go straight to WAV, while
 * music passes through a temporary WAV to the Ogg encoder. Sprites are collected by AtlasWriter
 * before being written, and UI pictures become single PNGs. A failed music encode is only counted,
 * so the remaining content is still written and the exit code reports it.
 */
using Kiv.DemoContent.Art;
using Kiv.DemoContent.Audio;
using Kiv.DemoContent.Images;

// Regenerates the demo game's content: dotnet run --project Tools/DemoContent [-- <asset folder>]
// Every picture is drawn here from distance shapes and every sound is synthesised here; nothing is taken from elsewhere.
var assets = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(RepositoryRoot(), "Game", "Assets", "AssetPackage");
Console.WriteLine($"writing demo content to {assets}");

var audio = Path.Combine(assets, "Audio");
WavFile.Write(Path.Combine(audio, "OnClickButton.wav"), Clicks.Make(pitch: 1150f, seconds: 0.09f, decay: 55f), Clicks.SampleRate, 1);
WavFile.Write(Path.Combine(audio, "Button - High.wav"), Clicks.Make(pitch: 2100f, seconds: 0.07f, decay: 70f), Clicks.SampleRate, 1);

var failures = 0;
foreach (var (name, track) in new[] { ("MusicA", Tunes.MusicA()), ("MusicB", Tunes.MusicB()) })
{
    var wav = Path.Combine(Path.GetTempPath(), $"kiv-demo-{name}-{Environment.ProcessId}.wav");
    WavFile.Write(wav, track.Mixdown(0.8f), track.SampleRate, 2);
    // False means this track failed; the loop still deletes its temporary WAV and goes on to the
    // next.
    if (!OggEncoder.TryEncode(wav, Path.Combine(audio, name + ".ogg"), quality: 0, out var error))
    {
        Console.Error.WriteLine($"{name}.ogg not written: {error}");
        failures++;
    }

    File.Delete(wav);
}

var atlases = Path.Combine(assets, "MainWorld", "Atlas");
new AtlasWriter(maxWidth: (2 * WorldButtons.Size) + Icons.Size + (6 * AtlasWriter.Padding))
    .Add("Play", WorldButtons.Play())
    .Add("Settings", WorldButtons.Settings())
    .Add("Star", Icons.Star())
    .Add("Coin", Icons.Coin())
    .Add("Gem", Icons.Gem())
    .Add("Heart", Icons.Heart())
    .Write(atlases, "Sprites_Demo");

// Four padded cells fit exactly: 4 * (64 + 8) = 288 pixels, so the eight frames fill two rows, 288
// by 144.
var frames = new AtlasWriter(maxWidth: 4 * (BouncingBall.Size + (2 * AtlasWriter.Padding)));
for (var i = 0; i < BouncingBall.Frames; i++) frames.Add($"Frame_{i}", BouncingBall.Frame(i));
frames.Write(atlases, "Sprites_Anim");

var ui = Path.Combine(assets, "UI");
PngFile.Write(Path.Combine(ui, "LoadingBackground.png"), UiImages.LoadingBackground());
PngFile.Write(Path.Combine(ui, "SliderBack.png"), UiImages.SliderBack());
PngFile.Write(Path.Combine(ui, "SliderFill.png"), UiImages.SliderFill());
PngFile.Write(Path.Combine(ui, "Button.png"), UiImages.Button());
PngFile.Write(Path.Combine(ui, "Toggle.png"), UiImages.Toggle());
PngFile.Write(Path.Combine(ui, "ToggleCheck.png"), UiImages.ToggleCheck());
PngFile.Write(Path.Combine(ui, "Panel.png"), UiImages.Panel());

return failures == 0 ? 0 : 1;

static string RepositoryRoot()
{
    // Starts at the working directory, not the program's own folder; Parent is null above the
    // drive root, which ends the search.
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Kiv.slnx"))) return dir.FullName;
    }

    throw new InvalidOperationException("run from inside the repository, or pass the asset folder");
}
