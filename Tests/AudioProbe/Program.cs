using System.Diagnostics;
using Kiv.AudioProbe;
using Kiv.Desktop;
using Kiv.Engine;
using Kiv.Hosting;

// A real window with the real sound output, for the sound device tests. Arguments:
//   (none)  a half-scale 440 Hz tone for half a second through a group at -6.02 dB, then silence so the device writes its end;
//   stall   opens the sound output itself between two logged clock readings, then plays music on the right channel from the
//           first tick, short clicks on the left at logged ticks, and stalls the main thread once for 250 ms (see StallScript).
var world = new World();
world.Splash.StopNow();
world.Settings.TargetFrameRate = 60;
var stall = args is ["stall"];
var session = new HostSession(world, "Probe");
if (stall)
{
    // The device's file starts when it opens, and is written in real time from there: the two readings bound that moment.
    var before = Stopwatch.GetElapsedTime(0).TotalSeconds;
    session.Audio = DesktopSoundOutput.TryOpen();
    StallScript.Report("device", before, Stopwatch.GetElapsedTime(0).TotalSeconds);
}

world.RegisterScene("Probe", w =>
{
    new SceneObject(w, "Ears").AddComponent<SoundListener>();
    if (stall) new SceneObject(w, "Script").AddComponent<StallScript>(s => s.Session = session);
    else Tone.Add(w);
});

return DesktopHost.Run(session, new HostOptions { Width = 64, Height = 64, Title = "audio probe", Frames = stall ? null : 90 });
