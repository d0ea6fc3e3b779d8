using System.Diagnostics;
using System.Globalization;

namespace Kiv.Bench;

/// <summary>
/// Whole-process timing of the boot, which a benchmark runner's in-process iterations cannot hold: each run starts a child
/// process and times it from its start to a marker line. Compared: the built app from start to the game module's entry,
/// cold (first download) and warm (package cached), against an empty window's first frame. The waits the boot flow prescribes
/// (1 s preparation, 0.1 s before the initialization, 0.5 s before the version request, 0.05 s before the manifest,
/// one frame before the entry) are taken off the boot: what remains is the framework's own cost.
/// </summary>
internal static class BootOverheadTiming
{
    public const string Command = "boot-overhead";

    private const string EntryMarker = "HotUpdateStart.Start";
    private const double PrescribedWaitSeconds = 1.0 + 0.1 + 0.5 + 0.05;
    private const double GoalSeconds = 0.5;
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public static int Run(string[] args)
    {
        var runs = 5;
        var maxFps = 60;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--runs": runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--max-fps": maxFps = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default: return Usage($"unknown option {args[i]}");
            }
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Usage("no display: run it under Xvfb");
        var app = FindApp();
        if (app is null) return Usage("no built app: dotnet build App -c Release");

        Console.WriteLine($"app: {app}; {runs} runs each, --max-fps {maxFps}");
        var hostArgs = new[] { "--max-fps", maxFps.ToString(CultureInfo.InvariantCulture) };
        var self = Path.Combine(AppContext.BaseDirectory, "Kiv.Bench.dll");
        var warmData = Directory.CreateTempSubdirectory("kiv-boot-warm-").FullName;
        var empty = new List<double>();
        var cold = new List<double>();
        var warm = new List<double>();
        try
        {
            // Fills the cache the warm runs start from; its time counts as a cold run as well.
            cold.Add(Time(app, hostArgs, warmData, EntryMarker));
            for (var i = 0; i < runs; i++)
            {
                // Interleaved, so a machine busy for a while weighs on all three alike.
                empty.Add(Time(self, [EmptyWindow.Command, .. hostArgs], null, EmptyWindow.Marker));
                warm.Add(Time(app, hostArgs, warmData, EntryMarker));
                var coldData = Directory.CreateTempSubdirectory("kiv-boot-cold-").FullName;
                try { cold.Add(Time(app, hostArgs, coldData, EntryMarker)); }
                finally { Directory.Delete(coldData, recursive: true); }
            }
        }
        finally
        {
            Directory.Delete(warmData, recursive: true);
        }

        var oneFrame = maxFps > 0 ? 1.0 / maxFps : 0.0;
        var waits = PrescribedWaitSeconds + oneFrame;
        Report("empty window, first frame", empty);
        Report("boot to entry, cached", warm);
        Report("boot to entry, first download", cold);
        Console.WriteLine($"prescribed waits: {waits:0.000} s");
        var warmOverhead = Median(warm) - waits - Median(empty);
        var coldOverhead = Median(cold) - waits - Median(empty);
        Console.WriteLine($"boot overhead over the empty window, medians, waits taken off: cached {warmOverhead:0.000} s (goal at most {GoalSeconds} s: {(warmOverhead <= GoalSeconds ? "met" : "missed")}), first download {coldOverhead:0.000} s");
        return 0;
    }

    private static double Time(string dll, string[] args, string? dataFolder, string marker)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["ALSOFT_DRIVERS"] = "null";
        if (dataFolder is not null) start.Environment["KIV_DATA"] = dataFolder;

        using var seen = new ManualResetEventSlim();
        var clock = Stopwatch.StartNew();
        double at = 0;
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && e.Data.Contains(marker, StringComparison.Ordinal) && !seen.IsSet)
            {
                at = clock.Elapsed.TotalSeconds;
                seen.Set();
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var found = seen.Wait(Limit);
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        if (!found) throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} wrote no \"{marker}\" within {Limit.TotalMinutes} min");
        return at;
    }

    private static void Report(string what, List<double> seconds) =>
        Console.WriteLine($"{what,-32} median {Median(seconds):0.000} s  min {seconds.Min():0.000} s  max {seconds.Max():0.000} s  ({seconds.Count} runs)");

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string? FindApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Kiv.slnx"))) continue;
            return new[] { "Release", "Debug" }
                .Select(c => Path.Combine(dir.FullName, "App", "bin", c, "net10.0", "Kiv.dll"))
                .FirstOrDefault(File.Exists);
        }

        return null;
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine(problem);
        Console.Error.WriteLine($"usage: dotnet build App -c Release && xvfb-run -a dotnet run -c Release --project bench -- {Command} [--runs N] [--max-fps N]");
        return 2;
    }
}
