using Kiv.Desktop;
using Kiv.Engine;
using Kiv.Hosting;
using Kiv.WindowProbe;

// The probe scene in a window of its own; the host's options come from the command line (see HostOptions.Usage).
HostOptions options;
try
{
    options = HostOptions.Parse(args) with { Width = ProbeScene.Width, Height = ProbeScene.Height, Title = ProbeScene.Title };
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}

var world = new World();
world.Splash.StopNow();
world.Settings.RunInBackground = true;
world.RegisterScene(ProbeScene.Name, ProbeScene.Build);
var session = new HostSession(world, ProbeScene.Name);
using var screenshotSignal = options.SignalScreenshotPath is null ? null : new ScreenshotSignal(session.RequestScreenshot);
return DesktopHost.Run(session, options);
