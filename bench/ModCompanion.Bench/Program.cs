using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace ModCompanion.Bench;

/// <summary>
/// Benchmarks, every window figure against a bare SDL3 window (bench/BareWindow) run in the same invocation,
/// on the same display, interleaved where runs repeat:
///   startup  — process start to the first presented frame, median of 11 runs of each, with the app's breakdown;
///   idle     — CPU over 10 s while the home screen sits still, and resident memory there;
///   drag     — CPU and CPU per presented frame while a picture is dragged, and managed bytes per such frame;
///   memory   — resident memory after 50 interstitials against after 1;
///   session  — the real scenes headless through a scripted session: simulated minutes per wall second, bytes per frame;
///   a11y     — first frame and idle CPU with the screen reader bridge on the accessibility bus (no screen
///              reader listening) against the bridge off (the baseline column), on a private D-Bus session;
///   install  — a 64 MB add-on from the install button's press to the hand-off, against cp of the same bytes
///              (the baseline column), and the memory it adds; then the same in the real window, pressed by
///              real X input, to the moment a stand-in opener registered for .mcaddon starts, against cp then sync;
///   growth   — layouts that grow without end (pieces fanned out, an alias bomb), each to its one-line refusal;
///   check    — the package check over a 300 MiB add-on of textures and one of 1,000,000 empty entries, against
///              unzip -t of the same files (the baseline column): time and the memory each adds at its peak.
/// Prints one table.
/// </summary>
public static class Program
{
    private static readonly Table Table = new();
    private static string appDll = "", bareDll = "", anchorDll = "", repo = "";

    public static int Main(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "all";
        if (what == "check-one" && args.Length == 2) return CheckBench.Child(args[1]);
        repo = FindRepo();
        appDll = Path.Combine(repo, "artifacts", "app", "ModCompanion.Desktop.dll");
        bareDll = Path.Combine(repo, "artifacts", "bare", "BareWindow.dll");
        anchorDll = Path.Combine(repo, "artifacts", "anchor", "ModCompanion.Desktop.dll");
        var window = what is "all" or "startup" or "idle" or "drag" or "memory" or "resize" or "install" or "a11y";
        if (window && (!File.Exists(appDll) || !File.Exists(bareDll)))
        {
            Console.Error.WriteLine("publish first: scripts/bench.sh publishes the app and the bare window into artifacts/");
            return 2;
        }
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("the window benchmarks need a display: scripts/bench.sh starts Xvfb when there is none");
            return 2;
        }
        if (what is "all" or "startup") Startup();
        if (what is "all" or "idle") Idle();
        if (what is "all" or "drag") Drag();
        if (what is "all" or "resize") Resize();
        if (what is "all" or "memory") Memory();
        if (what is "all" or "a11y") AccessibilityBench.Run(appDll, Table);
        if (what is "all" or "session") HeadlessSession();
        if (what is "all" or "install")
        {
            InstallBench.Run(repo, Table);
            InstallBench.RunWindow(repo, Path.GetDirectoryName(appDll)!, Table);
        }
        if (what is "all" or "growth") GrowthBench.Run(Table);
        if (what is "all" or "check") CheckBench.Run(repo, Table);
        Table.Note($"Machine: {Environment.ProcessorCount} cores, {Machine()}; {DisplayNote()}; load average at the end {LoadAverage()}. Other work on the machine shows in the figures: runs repeat and interleave, and medians are taken where they do.");
        Console.WriteLine();
        Console.WriteLine(Table);
        return 0;
    }

    private static void Startup()
    {
        const int runs = 11;
        var app = new List<double>();
        var bare = new List<double>();
        var marks = new Dictionary<string, List<double>>();
        var bareMarks = new Dictionary<string, List<double>>();
        // The bare window drawn as the app draws without a GPU, by SDL's software renderer on the X server's own
        // surface: the part of the app's lead that is the renderer's, not its own.
        var bareSoftware = new List<double>();
        var data = TempDir();
        // Another build of the app to weigh a change against in the same run (MC_BENCH_BEFORE=its dll), interleaved too.
        var beforeDll = Environment.GetEnvironmentVariable("MC_BENCH_BEFORE");
        var before = new List<double>();
        FirstFrame(appDll, data, null); // fills the disk cache for both
        FirstFrame(bareDll, null, null);
        if (beforeDll is not null) FirstFrame(beforeDll, data, null);
        for (var i = 0; i < runs; i++)
        {
            app.Add(FirstFrame(appDll, data, marks));
            bare.Add(FirstFrame(bareDll, null, bareMarks));
            bareSoftware.Add(FirstFrame(bareDll, null, null, SoftwareBare));
            if (beforeDll is not null) before.Add(FirstFrame(beforeDll, data, null));
        }
        Table.Note($"Start-up, min / median / max ms over {runs} interleaved runs: the app {Spread(app)}; the bare window {Spread(bare)}; the bare window by SDL's software renderer {Spread(bareSoftware)}"
            + (beforeDll is null ? "." : $"; {beforeDll} {Spread(before)}.") + $" Load average at the end of the runs {LoadAverage()}.");
        double a = Median(app), b = Median(bare);
        Table.Add("process start to first presented frame (median of 11, interleaved)", $"{Table.F(b, "0")} ms", $"{Table.F(a, "0")} ms",
            $"{Table.F(a / b, "0.00")}x", "at most 1.1x", a / b <= 1.1,
            a / b <= 1.1 ? null : "see the breakdowns below: the app's and the bare window's, step by step");
        var bs = Median(bareSoftware);
        Table.Add("the same against the bare window drawn by SDL's software renderer (as the app draws without a GPU)", $"{Table.F(bs, "0")} ms", $"{Table.F(a, "0")} ms",
            $"{Table.F(a / bs, "0.00")}x", "-", null);
        var parts = string.Join(", ", marks.Select(m => $"{m.Key} {Table.F(Median(m.Value), "0")}"));
        Table.Note($"Start-up of the app, medians in ms after process start: {parts}. (\"runtime\" is the .NET host up to Main; fonts and layouts load on worker threads beside the window.)");
        var bareParts = string.Join(", ", bareMarks.Select(m => $"{m.Key} {Table.F(Median(m.Value), "0")}"));
        Table.Note($"Start-up of the bare window, the same way: {bareParts}.");
    }

    private static readonly Dictionary<string, string> SoftwareBare = new() { ["SDL_RENDER_DRIVER"] = "software", ["SDL_FRAMEBUFFER_ACCELERATION"] = "0" };

    /// <summary>Wall time from spawning the program to its first-frame line; the app's breakdown is added to the marks.</summary>
    private static double FirstFrame(string dll, string? data, Dictionary<string, List<double>>? marks, IReadOnlyDictionary<string, string>? environment = null)
    {
        var args = data is null ? Array.Empty<string>() : new[] { "--quit-after", "0", "--data-dir", data, "--consent-zone", "none" };
        using var child = new Child(dll, environment, args);
        var (_, at) = child.WaitFor(l => l.Contains("first frame presented"));
        if (marks is not null)
        {
            var (line, _) = child.WaitFor(l => l.Contains("start-up, ms since Main:"));
            var main = Regex.Match(line, @"presented (\d+)");
            var offset = at - double.Parse(main.Groups[1].Value, CultureInfo.InvariantCulture);
            Add(marks, "runtime", offset);
            foreach (Match m in Regex.Matches(line, @"(?:: |, )([a-z ]+?) (\d+)(?: \(labels (\d+), pictures (\d+)\))?"))
            {
                Add(marks, m.Groups[1].Value, offset + double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
                if (m.Groups[3].Success)
                {
                    Add(marks, "(labels ms", double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
                    Add(marks, "pictures ms)", double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
                }
            }
        }
        child.WaitForExit();
        return at;
    }

    private static void Add(Dictionary<string, List<double>> d, string key, double v)
    {
        if (!d.TryGetValue(key, out var list)) d[key] = list = new List<double>();
        list.Add(v);
    }

    /// <summary>The app started to its home screen (no consent form), then left alone; the bare window presenting every vsync beside it.</summary>
    private static Child HomeScreen(params string[] extra) => HomeScreenOf(appDll, extra);

    private static Child HomeScreenOf(string dll, params string[] extra)
    {
        var args = new List<string> { "--data-dir", TempDir(), "--consent-zone", "none", "--ad-latency", "20", "--log-frames" };
        args.AddRange(extra);
        var app = new Child(dll, args.ToArray());
        app.WaitFor(l => l == "info: onBannerShown", 60);
        Thread.Sleep(1500);
        return app;
    }

    private static void Idle()
    {
        const double seconds = 10;
        var rounds = RoundsOr(2);
        var appCpu = new List<double>();
        var bareCpu = new List<double>();
        var appRss = new List<double>();
        var bareRss = new List<double>();
        var appFrames = new List<double>();
        var appKinds = new List<Dictionary<string, double>>();
        // Another published build of the app in the same rounds (MC_BENCH_BEFORE_APP=its folder), to weigh a change.
        var beforeApp = Environment.GetEnvironmentVariable("MC_BENCH_BEFORE_APP");
        var beforeRss = new List<double>();
        var beforeKinds = new List<Dictionary<string, double>>();
        for (var round = 0; round < rounds; round++)
        {
            using (var app = HomeScreen())
            {
                var frames = app.Count(IsFrame);
                var cpu = app.CpuSeconds();
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
                appCpu.Add((app.CpuSeconds() - cpu) / seconds);
                appFrames.Add(app.Count(IsFrame) - frames);
                appRss.Add(app.ResidentMiB());
                appKinds.Add(ResidentKinds.Of(app.Id));
            }
            if (beforeApp is not null)
                using (var before = HomeScreenOf(Path.Combine(beforeApp, "ModCompanion.Desktop.dll")))
                {
                    Thread.Sleep(TimeSpan.FromSeconds(seconds));
                    beforeRss.Add(before.ResidentMiB());
                    beforeKinds.Add(ResidentKinds.Of(before.Id));
                }
            using (var bare = new Child(bareDll, "--run", "30"))
            {
                bare.WaitFor(l => l.Contains("first frame presented"));
                Thread.Sleep(3000);
                var cpu = bare.CpuSeconds();
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
                bareCpu.Add((bare.CpuSeconds() - cpu) / seconds);
                bareRss.Add(bare.ResidentMiB());
            }
        }
        double a = Median(appCpu), b = Median(bareCpu);
        Table.Add("CPU while the home screen sits still, 10 s", $"{Table.F(b * 100, "0.0")}% of a core", $"{Table.F(a * 100, "0.0")}% ({Table.F(Median(appFrames), "0")} frames)",
            $"{Table.F(a / b, "0.00")}x", "under 0.25x", a / b < 0.25);
        double ra = Median(appRss), rb = Median(bareRss);
        Table.Add("resident memory on the home screen", $"{Table.F(rb, "0.0")} MiB", $"{Table.F(ra, "0.0")} MiB",
            $"{Table.F(ra / rb, "0.00")}x", "at most 1.15x", ra / rb <= 1.15,
            ra / rb <= 1.15 ? null : "what a bare window does not load: llvmpipe's compiled shaders for textures and blending, Skia and HarfBuzz for text, the app's code and heap; its textures are held at the size shown");
        Table.Note($"Resident memory on the home screen, min / median / max MiB over {rounds} rounds: the app {Spread(appRss)}, by kind (medians) {ResidentKinds.Line(appKinds)}"
            + (beforeRss.Count == 0 ? "" : $"; {beforeApp} {Spread(beforeRss)}, by kind {ResidentKinds.Line(beforeKinds)}")
            + $"; the bare window {Spread(bareRss)}; load average {LoadAverage()}.");
    }

    /// <summary>MC_BENCH_RUNS rounds where it is given, else the bench's own count.</summary>
    private static int RoundsOr(int rounds) =>
        int.TryParse(Environment.GetEnvironmentVariable("MC_BENCH_RUNS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : rounds;

    private static bool IsFrame(string l) => l.StartsWith("info: frame ", StringComparison.Ordinal) && l.Contains(" presented at ");

    private static void Drag()
    {
        const double seconds = 6;
        var scene = Path.Combine(repo, "bench", "scenes", "drag-list.yaml");
        var appCpu = new List<double>();
        var bareCpu = new List<double>();
        var appPerFrame = new List<double>();
        var barePerFrame = new List<double>();
        var bytes = new List<double>();
        var anchorPerFrame = new List<double>();
        var withAnchor = File.Exists(anchorDll);
        // Another published build of the app in the same rounds (MC_BENCH_BEFORE_APP=its folder), to weigh a change.
        var beforeApp = Environment.GetEnvironmentVariable("MC_BENCH_BEFORE_APP");
        var beforeDll = beforeApp is null ? null : Path.Combine(beforeApp, "ModCompanion.Desktop.dll");
        var beforePerFrame = new List<double>();
        var beforeBytes = new List<double>();
        void DragApp(string dll, List<double>? cpuShare, List<double> perFrame)
        {
            using var app = new Child(dll, "--scene-list", scene, "--data-dir", TempDir(), "--log-frames", "--quit-after", "60");
            app.WaitFor(l => l.Contains("first frame presented"));
            Thread.Sleep(2500); // past the start-up work, as the steady-frame count is
            var window = XInput.Window("ModCompanion");
            var frames = app.Count(IsFrame);
            var cpu = app.CpuSeconds();
            var sw = Stopwatch.StartNew();
            XInput.Drag(window, 270, 480, seconds);
            var used = app.CpuSeconds() - cpu;
            var n = app.Count(IsFrame) - frames;
            cpuShare?.Add(used / sw.Elapsed.TotalSeconds);
            perFrame.Add(used / Math.Max(1, n) * 1000);
        }
        for (var round = 0; round < 7; round++)
        {
            DragApp(appDll, appCpu, appPerFrame);
            if (withAnchor) DragApp(anchorDll, null, anchorPerFrame);
            if (beforeDll is not null) DragApp(beforeDll, null, beforePerFrame);
            using (var bare = new Child(bareDll, "--run", "30"))
            {
                bare.WaitFor(l => l.Contains("first frame presented"));
                Thread.Sleep(2500);
                var window = XInput.Window("BareWindow");
                var frames = BareFrames(bare);
                var cpu = bare.CpuSeconds();
                var sw = Stopwatch.StartNew();
                XInput.Drag(window, 270, 480, seconds);
                var used = bare.CpuSeconds() - cpu;
                Thread.Sleep(600);
                var n = BareFrames(bare) - frames;
                bareCpu.Add(used / sw.Elapsed.TotalSeconds);
                barePerFrame.Add(used / Math.Max(1, n) * 1000);
            }
        }
        // The steady-frame allocation of a drag: a run of its own that quits by itself and reports it. Without
        // --log-frames, though the count is taken before a frame's log line either way.
        void DragBytes(string dll, List<double> bytes)
        {
            using var app = new Child(dll, "--scene-list", scene, "--data-dir", TempDir(), "--quit-after", "12");
            app.WaitFor(l => l.Contains("first frame presented"));
            var window = XInput.Window("ModCompanion");
            // A first short drag inside the start-up time, which the count leaves out: the first press
            // makes what every later one reuses.
            XInput.Drag(window, 270, 480, 0.3);
            Thread.Sleep(2500);
            XInput.Drag(window, 270, 480, seconds);
            app.WaitForExit();
            var m = app.Lines.Select(l => Regex.Match(l, @"steady frames: (\d+), managed bytes allocated per frame: ([\d.]+)")).FirstOrDefault(x => x.Success);
            if (m is not null) bytes.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        }
        DragBytes(appDll, bytes);
        if (beforeDll is not null) DragBytes(beforeDll, beforeBytes);
        double a = Median(appCpu), b = Median(bareCpu);
        Table.Add("CPU while a picture is dragged, 6 s", $"{Table.F(b * 100, "0.0")}% of a core", $"{Table.F(a * 100, "0.0")}%",
            $"{Table.F(a / b, "0.00")}x", "at most 1.2x", a / b <= 1.2,
            a / b <= 1.2 ? null : "the bare window only clears; the app fills and blends its rectangles, picture and labels every frame, which llvmpipe does on the CPU");
        double fa = Median(appPerFrame), fb = Median(barePerFrame);
        Table.Add("CPU per presented frame while dragging", $"{Table.F(fb, "0.00")} ms", $"{Table.F(fa, "0.00")} ms",
            $"{Table.F(fa / fb, "0.00")}x", "at most 1.1x", fa / fb <= 1.1,
            fa / fb <= 1.1 ? null : "as above: a drawn frame against a cleared one");
        Table.Note($"CPU per dragged frame over 7 interleaved rounds, min / median / max: the app {Spread(appPerFrame)} ms; the bare window {Spread(barePerFrame)} ms{(withAnchor ? $"; the app before its renderer's shortcuts {Spread(anchorPerFrame)} ms" : "")}"
            + (beforeDll is null ? "" : $"; {beforeApp} {Spread(beforePerFrame)} ms, managed bytes per steady dragged frame {(beforeBytes.Count > 0 ? Table.F(beforeBytes[0], "0.##") : "not reported")}")
            + $"; load average {LoadAverage()}.");
        if (withAnchor)
        {
            double fo = Median(anchorPerFrame);
            Table.Add("CPU per dragged frame against the same page drawn by the app before its renderer's shortcuts (built from commit 5988114, interleaved)", $"{Table.F(fo, "0.00")} ms (the app before)", $"{Table.F(fa, "0.00")} ms",
                $"{Table.F(fa / fo, "0.00")}x", "at most 0.75x", fa / fo <= 0.75);
        }
        if (bytes.Count > 0)
            Table.Add("managed bytes allocated per steady frame, in the window (dragging)", "-", Table.F(bytes[0], "0.##"), "-", "0", bytes[0] == 0);
        else
            Table.Add("managed bytes allocated per steady frame, in the window (dragging)", "-", "no steady frame reported", "-", "0", false);
    }

    private static string Spread(List<double> xs) =>
        xs.Count == 0 ? "-" : $"{Table.F(xs.Min(), "0.00")} / {Table.F(Median(xs), "0.00")} / {Table.F(xs.Max(), "0.00")}";

    /// <summary>
    /// The home screen resized by real X requests through sizes a desktop gives, each held a moment: how long
    /// from the window's size event to the first frame presented at the new size, against one frame (60 Hz).
    /// </summary>
    private static void Resize()
    {
        var waits = new List<double>();
        var bareWaits = new List<double>();
        var complete = new List<double>();
        var parts = new Dictionary<string, List<double>>();
        var sizes = new[] { (480, 800), (1280, 720), (2560, 1440), (540, 960), (800, 480), (1920, 1080) };
        var trace = Environment.GetEnvironmentVariable("MC_TRACE") == "1";
        // The same resizes of the window, interleaved: the app's home screen, then the bare window, which only
        // clears: what any frame at a new size costs on this display, before the app draws a thing.
        void Round(Child app, string title, int round, List<double> into, bool isApp, List<double>? doneInto = null, List<double>? restInto = null)
        {
            var window = XInput.Window(title);
            // The window's first showing is reported as a size change too: that is start-up, not a resize.
            var shown = app.Count(l => l.Contains(" ms after its event"));
            foreach (var (w, h) in sizes)
            {
                var before = app.Count(l => l.Contains(" ms after its event"));
                XInput.Resize(window, w, h);
                var until = Stopwatch.StartNew();
                while (app.Count(l => l.Contains(" ms after its event")) == before && until.Elapsed.TotalSeconds < 5) Thread.Sleep(20);
                Thread.Sleep(300);
            }
            foreach (var l in app.Lines)
            {
                // A picture made behind the frames (a held size stood in): when the last one was in place.
                var done = Regex.Match(l, @"resize to \d+x\d+ complete ([\d.]+) ms after its event");
                if (done.Success) (isApp ? complete : doneInto)?.Add(double.Parse(done.Groups[1].Value, CultureInfo.InvariantCulture));
                if (done.Success && trace) Console.WriteLine($"app round {round}: {l}");
                var m = Regex.Match(l, @"resize to (\d+x\d+) presented ([\d.]+) ms after its event(?: \(([^)]*)\))?");
                if (!m.Success || shown-- > 0) continue;
                into.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
                // The host's breakdown of that frame: where the time went, by part.
                foreach (Match part in Regex.Matches(m.Groups[3].Value, @"([a-z]+) ([\d.]+)"))
                    Add(parts, part.Groups[1].Value, double.Parse(part.Groups[2].Value, CultureInfo.InvariantCulture));
                if (trace) Console.WriteLine($"{(isApp ? "app" : "bare")} round {round}: {l}");
            }
            // After the lines are read: this last resize is not one of the figures.
            if (restInto is not null)
            {
                XInput.Resize(window, 540, 960);
                // The app settles half a second into rest: its garbage collected, its heap trimmed.
                Thread.Sleep(3000);
                restInto.Add(app.ResidentMiB());
            }
        }
        // Another published build of the app in the same rounds (MC_BENCH_BEFORE_APP=its folder), to weigh a change.
        var beforeApp = Environment.GetEnvironmentVariable("MC_BENCH_BEFORE_APP");
        var beforeWaits = new List<double>();
        var beforeComplete = new List<double>();
        // Resident memory at rest after the round's resizes, back at the size before (what a resize leaves held).
        var rest = new List<double>();
        var beforeRest = new List<double>();
        for (var round = 0; round < 3; round++)
        {
            using (var app = HomeScreen()) Round(app, "ModCompanion", round, waits, true, restInto: rest);
            if (beforeApp is not null)
                using (var before = HomeScreenOf(Path.Combine(beforeApp, "ModCompanion.Desktop.dll"))) Round(before, "ModCompanion", round, beforeWaits, false, beforeComplete, beforeRest);
            using (var bare = new Child(bareDll, "--run", "20", "--on-events"))
            {
                bare.WaitFor(l => l.StartsWith("info: frames ", StringComparison.Ordinal), 20);
                Round(bare, "BareWindow", round, bareWaits, false);
            }
        }
        const double frame = 1000.0 / 60;
        if (waits.Count == 0)
        {
            Table.Add("first frame after a resize", "-", "no resize reported", "-", "within one frame", false);
            return;
        }
        var median = Median(waits);
        var worst = waits.Max();
        var bareNote = (bareWaits.Count == 0 ? "" : $"; the bare window's, which only clears: {Spread(bareWaits)}")
            + (beforeWaits.Count == 0 ? "" : $"; {beforeApp}: {Spread(beforeWaits)}" + (beforeComplete.Count == 0 ? "" : $", its pictures in place {Spread(beforeComplete)} after the event"));
        var completeNote = complete.Count == 0 ? "" : $"; in {complete.Count} of the app's the pictures were first drawn from the size held before, and in place at their own size {Spread(complete)} after the event";
        Table.Note($"Resize, first frame at the new size, min / median / max ms over {waits.Count}: the app {Spread(waits)}{bareNote}{completeNote}; medians of the app's parts: {string.Join(", ", parts.Select(p => $"{p.Key} {Table.F(Median(p.Value), "0.0")}"))}; resident memory at rest after each round's resizes, back at 540x960: the app {Spread(rest)} MiB{(beforeRest.Count == 0 ? "" : $", {beforeApp} {Spread(beforeRest)} MiB")}; load average {LoadAverage()}.");
        Table.Add($"first frame after a resize ({waits.Count} resizes up to 2560x1440)", $"{Table.F(frame, "0.0")} ms (one frame)",
            $"median {Table.F(median, "0.0")} ms, worst {Table.F(worst, "0.0")} ms", $"{Table.F(median / frame, "0.00")}x", "within one frame", median <= frame,
            median <= frame ? null : bareWaits.Count > 0 && Median(bareWaits) > frame * 0.7
                ? $"a bare window's first frame at a new size alone takes a median {Table.F(Median(bareWaits), "0.0")} ms here (the window system and llvmpipe remaking the window's buffers)"
                : "a new size draws every label and picture again at the new scale: the frame after a resize makes its textures");
    }

    private static long BareFrames(Child bare)
    {
        var last = bare.Lines.LastOrDefault(l => l.StartsWith("info: frames ", StringComparison.Ordinal));
        return last is null ? 0 : long.Parse(last["info: frames ".Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>Fifty interstitials in the real main scene, driven by real clicks: resident memory after the first and after the fiftieth.</summary>
    private static void Memory()
    {
        using var app = HomeScreen("--ad-close-after", "0.3");
        var window = XInput.Window("ModCompanion");
        bool Loaded(string l) => l == "info: onInterstitialLoaded";
        void ClickAndWait(int x, int y)
        {
            var frames = app.Count(IsFrame);
            XInput.Click(window, x, y);
            app.WaitForCount(IsFrame, frames + 1, 5);
            Thread.Sleep(60);
        }
        // Home: the first add-on card opens its page at once (the first switch of two shows no ad).
        ClickAndWait(270, 285);
        double afterOne = 0, afterFifty = 0;
        var trend = new List<double>();
        var done = 0;
        for (var cycle = 1; cycle <= 50; cycle++)
        {
            var loaded = app.Count(Loaded);
            ClickAndWait(270, 840);   // Download: behind an interstitial
            Thread.Sleep(500);         // its countdown
            for (var tries = 0; tries < 5 && app.Count(Loaded) == loaded; tries++)
            {
                ClickAndWait(485, 55); // close; a new one loads
                app.WaitForCount(Loaded, loaded + 1, 1.5);
            }
            if (app.Count(Loaded) == loaded) break;
            done = cycle;
            ClickAndWait(55, 125);     // Back to the add-on page
            ClickAndWait(270, 840);    // Download: at once this time
            ClickAndWait(55, 125);     // Back
            if (cycle == 1)
            {
                Thread.Sleep(1000);
                afterOne = app.ResidentMiB();
            }
            if (cycle % 10 == 0) trend.Add(app.ResidentMiB());
        }
        Thread.Sleep(1000);
        afterFifty = app.ResidentMiB();
        var grew = afterFifty - afterOne;
        Table.Note($"Resident memory every 10 interstitials: {string.Join(", ", trend.Select(t => Table.F(t, "0.0")))} MiB.");
        Table.Add($"resident memory after {done} interstitials against after 1", "-", $"{Table.F(afterOne, "0.0")} -> {Table.F(afterFifty, "0.0")} MiB",
            // Growth is what the figure is for: memory given back after the first ad (the trim at rest) is no fault.
            $"{Table.F(grew, "+0.0;-0.0")} MiB", "grows less than 2 MiB", done == 50 && grew < 2, done == 50 ? null : $"only {done} cycles completed");
    }

    private static void HeadlessSession()
    {
        var appFolder = Path.Combine(repo, "artifacts", "app");
        using var session = new Session(appFolder);
        var (minutes, bytes, rounds) = session.Measure(10);
        Table.Add($"headless scripted session: real scenes and services, draw list each frame ({rounds} rounds, {session.Interstitials} interstitials, {session.Videos} videos)", "1x real time",
            $"{Table.F(minutes, "0.0")} simulated min per s; {Table.F(bytes, "0")} bytes per frame", $"{Table.F(minutes * 60, "0")}x real time", "-", null);
    }

    private static string Machine()
    {
        try
        {
            var model = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
            return model is null ? "unknown CPU" : model[(model.IndexOf(':') + 2)..];
        }
        catch (IOException)
        {
            return "unknown CPU";
        }
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static string DisplayNote() =>
        Environment.GetEnvironmentVariable("MC_BENCH_XVFB") == "1" ? "Xvfb, no GPU (the app draws with SDL's software renderer, the bare window through Mesa's llvmpipe)" : $"display {Environment.GetEnvironmentVariable("DISPLAY")}";

    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "ModCompanion.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("ModCompanion.sln not found above " + AppContext.BaseDirectory);
    }

    private static string TempDir() => Directory.CreateTempSubdirectory("mc-bench").FullName;

    private static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
