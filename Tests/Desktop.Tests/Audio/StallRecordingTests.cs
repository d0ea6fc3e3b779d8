namespace Kiv.Desktop.Tests.Audio;

/// <summary>
/// One run of the probe's stall script: music on the right channel, clicks on the left at logged ticks, a 250 ms stall of the
/// main thread. The device's file is written in real time from the moment the device opens, which the probe brackets with two
/// clock readings; a tick's reading then maps to the frame the file was at.
/// </summary>
public sealed class StallRecordingTests(StallRecordingTests.Recording recording) : IClassFixture<StallRecordingTests.Recording>
{
    private const double MaxLatency = 0.030;

    private DeviceRecording Run => recording.Run;

    [Fact]
    public void A_250_ms_stall_of_the_main_thread_leaves_no_gap_in_the_music()
    {
        Assert.True(Run.Exit == 0, Run.Output);
        var stall = Assert.Single(Run.Events("stall"))[0];
        var resume = Assert.Single(Run.Events("resume"))[0];
        var started = Run.Events("music")[0][0];
        Assert.True(resume - stall >= 0.25, $"the stall lasted {resume - stall:0.000} s");

        var first = DeviceRecording.Onset(Run.Right, 0, 0.1f);
        var last = DeviceRecording.Last(Run.Right, 0.1f);
        Assert.True(first >= 0, "no music\n" + Run.Output);
        Assert.True((last - first) / (double)Run.Rate > resume - started, "the music ended before the stall did");

        // A 440 Hz cosine at 0.25 reaches 0.1 within every millisecond; silence longer than that is a gap.
        var window = Run.Rate / 1000;
        var gaps = new List<double>();
        for (var w = first; w + window <= last; w += window)
        {
            if (Run.Right.AsSpan(w, window).ToArray().Max(Math.Abs) < 0.1f) gaps.Add(w / (double)Run.Rate);
        }

        Assert.True(gaps.Count == 0, $"silent milliseconds at {string.Join(", ", gaps.Take(10).Select(g => g.ToString("0.000")))} s");
    }

    [Fact]
    public void A_sound_started_in_a_tick_is_heard_within_30_ms_of_it()
    {
        Assert.True(Run.Exit == 0, Run.Output);
        var (before, opened) = (Run.Events("device")[0][0], Run.Events("device")[0][1]);
        var clicks = Run.Events("click").Select(c => c[0]).ToArray();
        Assert.Equal(4, clicks.Length);

        // The file's clock starts as the open ends; the later reading can only make a sound look later than it was.
        Assert.True(opened - before < 1, $"opening the device took {opened - before:0.000} s");
        var latencies = new List<double>();
        foreach (var tick in clicks)
        {
            var due = (int)Math.Round((tick - opened) * Run.Rate);
            var onset = DeviceRecording.Onset(Run.Left, due - (Run.Rate / 10), 0.25f);
            Assert.True(onset >= 0, $"no click after the tick at {tick:0.000} s\n{Run.Output}");
            latencies.Add((onset - due) / (double)Run.Rate);
        }

        var shown = string.Join(", ", latencies.Select(l => (l * 1000).ToString("0.0")));
        Assert.True(latencies.All(l => l <= MaxLatency), $"clicks heard {shown} ms after their ticks");
    }

    /// <summary>The probe runs once for both tests.</summary>
    public sealed class Recording : IDisposable
    {
        public DeviceRecording Run { get; } = new("stall");

        public void Dispose() => Run.Dispose();
    }
}
