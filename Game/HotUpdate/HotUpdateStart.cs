using Kiv.Engine;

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
    }
}
