using Kiv.Engine;
using Kiv.Tasks;
using KivFrameWork.Singleton;

/// <summary>The demo game's entry, invoked once by the boot flow after the module is loaded from the package.</summary>
public static class HotUpdateStart
{
    /// <summary>Logged on entry, so a run can tell which build of the module it started.</summary>
    public const string EntryLine = "HotUpdateStart.Start: demo v1";

    public static void Start()
    {
        DEBUG.Log(EntryLine);
        var world = World.Current;
        world.RegisterScene(DemoScene.Name, DemoScene.Build);
        world.LoadScene(DemoScene.Name);
        StartMusic().Forget();
    }

    /// <summary>The mixer first, so the music goes through its group from the first note.</summary>
    private static async Task StartMusic()
    {
        if (Singleton<SoundManager>.Instance is not { } sound) return;
        await sound.InitAudoMixer();
        sound.PlayMusic("MusicA");
    }
}
