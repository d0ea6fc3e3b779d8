using Kiv.Desktop;
using Kiv.Engine;

// Plays a half-scale 440 Hz tone for half a second through a group at -6.02 dB, in a real window with the real sound output,
// then runs on in silence so the device writes the tone's end. Arguments: none.
const float Seconds = 0.5f;
const int Rate = 48000;

var world = new World();
world.Splash.StopNow();
world.Settings.TargetFrameRate = 60;
world.RegisterScene("Tone", w =>
{
    new SceneObject(w, "Ears").AddComponent<SoundListener>();
    var mixer = new SoundMixer("mix");
    var group = mixer.AddBus("Master/Sound", -6.0206f);
    var samples = new float[(int)(Seconds * Rate)];
    for (var i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / Rate);
    new SceneObject(w, "Source").AddComponent<SoundEmitter>(e =>
    {
        e.Clip = new SoundClip("tone", Rate, 1, samples);
        e.Output = group;
    });
});

return DesktopHost.Run(new HostSession(world, "Tone"), new HostOptions { Width = 64, Height = 64, Title = "audio probe", Frames = 90 });
