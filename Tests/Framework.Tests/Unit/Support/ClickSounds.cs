using Kiv.Content;
using Kiv.Engine;
using Kiv.Testing;
using KivFrameWork.Singleton;

namespace Kiv.Framework.Tests.Unit;

/// <summary>
/// The registry with the resource, pool and sound managers, reading a package in editor simulation that holds only the named
/// clips of the demo game's audio: a control that asks for another name plays nothing.
/// </summary>
internal sealed class ClickSounds : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kiv-click-").FullName;

    public ClickSounds(World world, params string[] clips)
    {
        var audio = Directory.CreateDirectory(Path.Combine(root, "Assets", "AssetPackage", "Audio")).FullName;
        foreach (var clip in clips)
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Game", "Assets", "AssetPackage", "Audio", clip + ".wav"), Path.Combine(audio, clip + ".wav"));
        }

        world.Settings.IsEditor = true;
        world.Settings.PersistentDataPath = Path.Combine(root, "persistent");
        ContentPackages.Initialize();
        ContentPackages.RawContentRoot = root;
        Singleton<ResManager>.RestoreInstance(null);
        Singleton<AssetManager>.RestoreInstance(null);
        KivSingleton.Init(new SceneObject(world, "GameManager"));
        var res = KivSingleton.CreateSingleton<ResManager>();
        KivSingleton.CreateSingleton<AssetManager>(KivSingleton.driver.Transform);
        KivSingleton.CreateSingleton<SoundManager>(KivSingleton.driver.Transform);

        var package = ContentPackages.CreatePackage("DefaultPackage");
        var initialization = package.Initialize(new SimulatedSetup(ContentPackages.SimulateBuild("DefaultPackage")));
        Eventually.Until(() => initialization.IsDone, () => "the package did not initialize", () => world.Tick(1f / 16f));
        Assert.True(initialization.Status == OperationStatus.Succeed, initialization.Error);
        res.InitPackage(package);
    }

    /// <summary>The one-shot source of the sound manager is sounding.</summary>
    public static bool Sounding => Source("SoundSource").IsPlaying;

    /// <summary>The loop source of the sound manager is sounding.</summary>
    public static bool LoopSounding => Source("LoopSoundSource").IsPlaying;

    private static SoundEmitter Source(string name) => KivSingleton.driver.FindChild("SoundManager")!.FindChild(name)!.GetComponent<SoundEmitter>()!;

    public void Dispose()
    {
        ContentPackages.ResetForTests();
        Directory.Delete(root, recursive: true);
    }
}
