using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;

namespace ModCompanion.Bench;

/// <summary>
/// Benchmarks, each reporting a ratio measured in the same run:
///   startup  — the program's time to its first presented frame against a bare SDL window's (needs a display);
///   frames   — headless frames per second for a sixteen-panel scene, against an empty scene's;
///   alloc    — managed bytes allocated per steady frame, headless and in the window (needs a display).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "all";
        var repo = FindRepo();
        var ok = true;
        if (what is "all" or "frames") Frames();
        if (what is "all" or "alloc") ok &= Alloc(repo);
        if (what is "all" or "startup") ok &= Startup(repo);
        return ok ? 0 : 1;
    }

    private static void Frames()
    {
        var registry = new ComponentRegistry();
        double Run(Func<FrameLoop, Scene> build, out int objects)
        {
            using var host = HeadlessHost.Launch(registry, build);
            objects = PanelScene.CountObjects(host.Scene.Root) - 1;
            host.Step(20_000); // warm up
            const int n = 2_000_000;
            var sw = Stopwatch.StartNew();
            host.Step(n);
            return n / sw.Elapsed.TotalSeconds;
        }
        var empty = Run(loop => new Scene(loop, "empty"), out _);
        var full = Run(loop => PanelScene.Build(loop), out var count);
        Report($"headless frames per second, 16 panels and {count} objects: {full:N0} (goal at least 100,000: {full / 100_000:0.0}x the goal); empty scene {empty:N0}; ratio {full / empty:0.00}");
    }

    private static bool Alloc(string repo)
    {
        var registry = new ComponentRegistry();
        using (var host = HeadlessHost.Launch(registry, loop => PanelScene.Build(loop)))
        {
            host.Step(50_000);
            const int n = 200_000;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(n);
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n;
            Report($"headless managed bytes per steady frame: {perFrame:0.###} (goal 0)");
        }
        if (!HasDisplay()) return Skip("window allocation");
        var app = AppDll(repo);
        var scene = Path.Combine(repo, "bench", "scenes", "list.yaml");
        var lines = RunToExit("dotnet", app, "--scene-list", scene, "--quit-after", "8", "--data-dir", TempDir());
        var m = lines.Select(l => Regex.Match(l, @"managed bytes allocated per frame: ([\d.]+)")).FirstOrDefault(x => x.Success);
        if (m is null)
        {
            Report("window allocation: the program reported no steady frames");
            return false;
        }
        Report($"window managed bytes per steady frame: {m.Groups[1].Value} (goal 0)");
        return true;
    }

    private static bool Startup(string repo)
    {
        if (!HasDisplay()) return Skip("start-up");
        var app = AppDll(repo);
        var bare = Path.Combine(repo, "artifacts", "bare", "BareWindow.dll");
        if (!File.Exists(bare))
        {
            Report($"publish first: {bare} is missing (scripts/bench.sh does)");
            return false;
        }
        const int runs = 7;
        var appTimes = new List<double>();
        var bareTimes = new List<double>();
        var data = TempDir();
        TimeToFirstFrame(app, data); // the first run fills the disk cache for both
        TimeToFirstFrame(bare, null);
        for (var i = 0; i < runs; i++)
        {
            appTimes.Add(TimeToFirstFrame(app, data));
            bareTimes.Add(TimeToFirstFrame(bare, null));
        }
        var a = Median(appTimes);
        var b = Median(bareTimes);
        Report($"start-up to first presented frame, median of {runs}: app {a:0} ms, bare SDL window {b:0} ms, ratio {a / b:0.00} (goal at most 1.5)");
        return true;
    }

    private static double TimeToFirstFrame(string dll, string? dataDir)
    {
        var args = new List<string> { dll };
        if (dataDir is not null) args.AddRange(new[] { "--quit-after", "0", "--data-dir", dataDir });
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        double at = -1;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (at < 0 && line.Contains("first frame presented")) at = sw.Elapsed.TotalMilliseconds;
        }
        p.WaitForExit();
        if (at < 0) throw new InvalidOperationException($"{dll} presented no frame: {p.StandardError.ReadToEnd()}");
        return at;
    }

    private static List<string> RunToExit(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var lines = new List<string>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null) lines.Add(line);
        p.WaitForExit();
        return lines;
    }

    private static string AppDll(string repo)
    {
        var dll = Path.Combine(repo, "artifacts", "app", "ModCompanion.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("publish the program first: scripts/bench.sh does", dll);
        return dll;
    }

    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "ModCompanion.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("ModCompanion.sln not found above " + AppContext.BaseDirectory);
    }

    private static string TempDir() => Directory.CreateTempSubdirectory("mc-bench").FullName;

    private static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static bool Skip(string what)
    {
        Report($"{what}: skipped, no display (run under xvfb-run)");
        return true;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s[s.Length / 2];
    }

    private static void Report(string line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
