using System.Diagnostics;
using System.Globalization;
using Kiv.Engine;
using Kiv.Hosting;

namespace Kiv.AudioProbe;

/// <summary>
/// Starts looping music on the right channel in its first tick; then plays a 10 ms click on the left channel at ticks after
/// 0.3 s and 0.6 s, stalls the main thread for 250 ms at 0.8 s, clicks in the first tick after the stall and at 1.4 s, and
/// stops at 1.7 s. Each event is written as "probe: NAME SECONDS" with the process clock's time, read in its tick.
/// </summary>
internal sealed class StallScript : Component
{
    public const int StallMilliseconds = 250;

    private static readonly double[] ClickTimes = [0.3, 0.6];

    private SoundEmitter music = null!;
    private SoundEmitter clicks = null!;
    private SoundClip click = null!;
    private double start = double.NaN;
    private int nextClick;
    private bool stalled;
    private bool afterStall;
    private bool lastClick;

    public HostSession Session { get; set; } = null!;

    protected override void OnCreated()
    {
        var rate = AudioState.SampleRate;
        // A cosine starts at its peak, so the first sample already marks the onset; 0.5 s is a whole number of cycles.
        var tone = new float[rate];
        for (var f = 0; f < rate / 2; f++) tone[(2 * f) + 1] = 0.25f * MathF.Cos(2f * MathF.PI * 440f * f / rate);
        var pulse = new float[rate / 100 * 2];
        for (var f = 0; f < pulse.Length / 2; f++) pulse[2 * f] = 0.5f;
        click = new SoundClip("click", rate, 2, pulse);
        music = SceneObject.AddComponent<SoundEmitter>(e =>
        {
            e.PlayOnAwake = false;
            e.Loop = true;
            e.Clip = new SoundClip("music", rate, 2, tone);
        });
        clicks = new SceneObject(SceneObject.World, "Clicks").AddComponent<SoundEmitter>(e => e.PlayOnAwake = false);
    }

    protected override void OnFrame()
    {
        var now = Stopwatch.GetElapsedTime(0).TotalSeconds;
        if (double.IsNaN(start))
        {
            start = now;
            music.Play();
            Report("music", now);
            return;
        }

        var elapsed = now - start;
        if (nextClick < ClickTimes.Length && elapsed >= ClickTimes[nextClick])
        {
            nextClick++;
            Click(now);
        }
        else if (!stalled && elapsed >= 0.8)
        {
            stalled = true;
            Report("stall", now);
            Thread.Sleep(StallMilliseconds);
            Report("resume", Stopwatch.GetElapsedTime(0).TotalSeconds);
        }
        else if (stalled && !afterStall)
        {
            afterStall = true;
            Click(now);
        }
        else if (!lastClick && elapsed >= 1.4)
        {
            lastClick = true;
            Click(now);
        }
        else if (elapsed >= 1.7)
        {
            Session.RequestStop();
        }
    }

    private void Click(double now)
    {
        clicks.PlayOneShot(click);
        Report("click", now);
    }

    public static void Report(string name, params double[] seconds) =>
        Console.WriteLine($"probe: {name} {string.Join(' ', seconds.Select(s => s.ToString("0.000000", CultureInfo.InvariantCulture)))}");
}
