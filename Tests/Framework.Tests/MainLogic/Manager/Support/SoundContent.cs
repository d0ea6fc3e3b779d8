using Kiv.Engine.Tests.Audio;

namespace Kiv.Framework.Tests.MainLogic.Manager;

/// <summary>
/// Raw content for editor simulation: the demo game's audio folder as it ships, plus two clips that hold one level throughout
/// (so a capture measures the gain exactly) and a text asset that is no clip. A second root holds an "AudioMix" that is no mixer.
/// </summary>
public sealed class SoundContent : IDisposable
{
    /// <summary>Levels of the clips "Level" and "LevelLow".</summary>
    public const float Loud = 0.5f;
    public const float Soft = 0.25f;

    public SoundContent()
    {
        var audio = Directory.CreateDirectory(Path.Combine(RawRoot, "Assets", "AssetPackage", "Audio")).FullName;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "Game", "Assets", "AssetPackage", "Audio")))
        {
            File.Copy(file, Path.Combine(audio, Path.GetFileName(file)));
        }

        File.WriteAllBytes(Path.Combine(audio, "Level.wav"), Constant(Loud));
        File.WriteAllBytes(Path.Combine(audio, "LevelLow.wav"), Constant(Soft));
        File.WriteAllText(Path.Combine(audio, "NotAClip.txt"), "text");

        var other = Directory.CreateDirectory(Path.Combine(NoMixerRoot, "Assets", "AssetPackage")).FullName;
        File.WriteAllText(Path.Combine(other, "AudioMix.txt"), "no mixer");
    }

    public string Root { get; } = Directory.CreateTempSubdirectory("kiv-sound-").FullName;

    public string RawRoot => Path.Combine(Root, "Game");

    public string NoMixerRoot => Path.Combine(Root, "NoMixer");

    public void Dispose() => Directory.Delete(Root, recursive: true);

    /// <summary>One second, mono, 48 kHz.</summary>
    private static byte[] Constant(float level)
    {
        var samples = new float[48000];
        Array.Fill(samples, level);
        return WavBytes.Float32(48000, 1, samples);
    }
}
