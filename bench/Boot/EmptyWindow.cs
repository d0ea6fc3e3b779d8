using Kiv.Desktop;
using Kiv.Engine;
using Kiv.Hosting;

namespace Kiv.Bench;

/// <summary>
/// The yardstick of the boot timing: the same host opening a window on an empty scene, no splash, with a marker line
/// at its first frame. Started as a child process by <see cref="BootOverheadTiming"/>.
/// </summary>
internal static class EmptyWindow
{
    public const string Command = "empty-window";
    public const string Marker = "empty window: first frame";

    public static int Run(string[] args)
    {
        var options = HostOptions.Parse(args);
        var world = new World();
        var session = new HostSession(world, "Empty");
        world.Splash.StopNow();
        world.RegisterScene("Empty", w => new SceneObject(w, "FirstFrame").AddComponent<FirstFrameMarker>(m => m.frameSeen = session.RequestStop));
        return DesktopHost.Run(session, options);
    }

    private sealed class FirstFrameMarker : Component
    {
        public Action? frameSeen;

        protected override void OnFrame()
        {
            if (frameSeen is null) return;
            Console.WriteLine(Marker);
            Console.Out.Flush();
            frameSeen();
            frameSeen = null;
        }
    }
}
