using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using ModCompanion.Catalog;
using ModCompanion.Desktop.Platform;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;
using ModCompanion.Gallery;
using ModCompanion.Install;
using ModCompanion.Platform;

namespace ModCompanion.Bench;

/// <summary>
/// The install of a 64 MB add-on, from the press of the install button to the hand-off, with the desktop's
/// own asset reads, storage and checks, against cp of the same bytes in the same run; and the memory it adds.
/// </summary>
public static class InstallBench
{
    private const int Size = 64 << 20;

    public static void Run(string repo, Table table)
    {
        var root = Directory.CreateTempSubdirectory("mc-bench-install").FullName;
        try
        {
            var assets = Path.Combine(root, "assets");
            var data = Path.Combine(root, "data");
            Directory.CreateDirectory(assets);
            Directory.CreateDirectory(data);
            var addon = Path.Combine(assets, ModCatalog.FileName1);
            MakeAddon(addon);
            var length = new FileInfo(addon).Length;

            var runs = int.Parse(Environment.GetEnvironmentVariable("MC_BENCH_RUNS") ?? "7", System.Globalization.CultureInfo.InvariantCulture);
            var ours = new List<double>();
            var copies = new List<double>();
            var durable = new List<double>();
            long allocated = 0, resident = 0;
            for (var i = 0; i <= runs; i++)
            {
                // The first round warms the disk cache and the code for both.
                var copy = Copy(addon, Path.Combine(root, "copy.mcaddon"), flush: false);
                var flushed = Copy(addon, Path.Combine(root, "copy.mcaddon"), flush: true);
                var (ms, bytes, rss) = Install(repo, assets, data);
                if (i == 0) continue;
                copies.Add(copy);
                durable.Add(flushed);
                ours.Add(ms);
                allocated = Math.Max(allocated, bytes);
                resident = Math.Max(resident, rss);
            }
            var a = Median(ours);
            var c = Median(copies);
            var d = Median(durable);
            table.Add($"install of a {Table.F(length / 1e6, "0.0")} MB add-on, press to hand-off (median of {runs}); baseline cp", $"{Table.F(c, "0")} ms", $"{Table.F(a, "0")} ms",
                $"{Table.F(a / c, "0.00")}x", "at most 1.5x", a / c <= 1.5,
                $"the copy is flushed to disk, hashed and checked, cp does none of these; against cp then sync of the copy, {Table.F(d, "0")} ms: {Table.F(a / d, "0.00")}x");
            var extra = Math.Max(allocated, resident);
            table.Add("memory the install adds, against the add-on's size", $"{Table.F(length / 1e6, "0.0")} MB", $"{Table.F(extra / 1e6, "0.0")} MB",
                $"{Table.F(extra / (double)length, "0.00")}x", "at most 2x", extra <= 2 * length);
            table.Note("Install steps alone, min / median / max ms over 7 runs (the install runs the write, the digest and the package check at once): " + Steps(assets, data) + ".");
            table.Note($"Install memory: {Table.F(allocated / 1e6, "0.0")} MB managed allocated (the add-on passes through a few reused 1 MiB pieces), {Table.F(resident / 1e6, "0.0")} MB more resident at the peak.");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The same install in the real window, by real X input: the published app (a copy whose packaged add-on is
    /// the 64 MB one) starts on the install scene, xdotool presses the button, and a stand-in registered for
    /// .mcaddon files in a freedesktop set-up of the run's own notes the moment it is started. Timed from just
    /// before the press is sent to that moment; cp and cp then sync of the same bytes run between the rounds.
    /// </summary>
    public static void RunWindow(string repo, string appFolder, Table table)
    {
        var root = Directory.CreateTempSubdirectory("mc-bench-install-window").FullName;
        try
        {
            var app = Path.Combine(root, "app");
            CopyFolder(appFolder, app);
            var assets = Path.Combine(app, "content", "assets");
            var addon = Path.Combine(assets, ModCatalog.FileName1);
            File.Delete(addon);
            MakeAddon(addon);
            var length = new FileInfo(addon).Length;
            // Another build of the app to weigh a change against in the same rounds (MC_BENCH_BEFORE_APP=its folder).
            var beforeFolder = Environment.GetEnvironmentVariable("MC_BENCH_BEFORE_APP");
            var beforeApp = Path.Combine(root, "before");
            if (beforeFolder is not null)
            {
                CopyFolder(beforeFolder, beforeApp);
                File.Copy(addon, Path.Combine(beforeApp, "content", "assets", ModCatalog.FileName1), overwrite: true);
                // In the form that build reads (builds before the piece digest read a plain SHA-256 of the file).
                var beforeDigest = Path.Combine(beforeApp, "content", "assets", ModCatalog.FileName1 + ".sha256");
                if (File.ReadAllText(beforeDigest).StartsWith(PieceDigest.Tag, StringComparison.Ordinal)) File.Copy(addon + ".sha256", beforeDigest, overwrite: true);
                else File.WriteAllText(beforeDigest, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(addon))) + "  " + ModCatalog.FileName1 + "\n");
            }
            var before = new List<double>();
            var environment = StandIn(root);
            var opened = Path.Combine(root, "opened.log");
            var scene = Path.Combine(repo, "bench", "scenes", "install-list.yaml");

            var runs = int.Parse(Environment.GetEnvironmentVariable("MC_BENCH_RUNS") ?? "7", System.Globalization.CultureInfo.InvariantCulture);
            var ours = new List<double>();
            var copies = new List<double>();
            var durable = new List<double>();
            var hashed = new List<double>();
            var loads = new List<double>();
            for (var i = 0; i <= runs; i++)
            {
                var copy = Copy(addon, Path.Combine(root, "copy.mcaddon"), flush: false);
                var flushed = Copy(addon, Path.Combine(root, "copy.mcaddon"), flush: true);
                var digested = Copy(addon, Path.Combine(root, "copy.mcaddon"), flush: true, digest: true);
                var ms = Press(Path.Combine(app, "ModCompanion.Desktop.dll"), scene, Path.Combine(root, $"data{i}"), Path.Combine(root, "no-game"), environment, opened,
                    Path.Combine(root, $"data{i - 1}", ModCatalog.FileName1));
                var was = beforeFolder is null ? 0
                    : Press(Path.Combine(beforeApp, "ModCompanion.Desktop.dll"), scene, Path.Combine(root, $"before{i}"), Path.Combine(root, "no-game"), environment, opened,
                        Path.Combine(root, $"before{i - 1}", ModCatalog.FileName1));
                if (i == 0) continue; // warms the disk cache and the stand-in's programs
                if (beforeFolder is not null) before.Add(was);
                copies.Add(copy);
                durable.Add(flushed);
                hashed.Add(digested);
                ours.Add(ms);
                loads.Add(Load());
            }
            var a = Median(ours);
            var d = Median(durable);
            var c = Median(copies);
            table.Add($"install of a {Table.F(length / 1e6, "0.0")} MB add-on in the real window, X press to the opener started (median of {runs}, interleaved); baseline cp then sync", $"{Table.F(d, "0")} ms", $"{Table.F(a, "0")} ms",
                $"{Table.F(a / d, "0.00")}x", "at most 1.5x", a / d <= 1.5, $"against cp alone, {Table.F(c, "0")} ms: {Table.F(a / c, "0.00")}x");
            var h = Median(hashed);
            table.Add("the same, against tools doing its work but the package check: cp, sync, then openssl's SHA-256 of the copy", $"{Table.F(h, "0")} ms", $"{Table.F(a, "0")} ms",
                $"{Table.F(a / h, "0.00")}x", "-", null);
            table.Note($"Install in the window, min / median / max ms: the app {Spread(ours)}; cp {Spread(copies)}; cp then sync {Spread(durable)}; cp, sync and openssl's SHA-256 {Spread(hashed)}; load average during the rounds {Spread(loads, "0.0")}."
                + (beforeFolder is null ? "" : $" The build in {beforeFolder}, in the same rounds: {Spread(before)}."));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// One launch: the first frame, a moment of rest, the press; milliseconds from the press to the stand-in's start.
    /// The copy the same build stored in the round before is deleted just before the press, as cp's copy is just
    /// before cp, so that each writes into memory the system has just freed rather than pages of any age: on a
    /// virtual machine that hands free memory back to its host, a page new to the guest costs a fault on the host,
    /// and a 64 MB write then takes 200-300 ms instead of 25.
    /// </summary>
    private static double Press(string dll, string scene, string data, string game, IReadOnlyDictionary<string, string> environment, string opened, string previous)
    {
        File.Delete(opened);
        using var app = new Child(dll, environment, "--scene-list", scene, "--data-dir", data, "--game-dir", game, "--consent-zone", "none");
        app.WaitFor(l => l.Contains("first frame presented"));
        var window = XInput.Window("ModCompanion");
        XInput.Move(window, 270, 330); // the button's middle: layout (0, 300) in a 540 x 960 window
        // Past the start-up work and its warm-ups: a user reaches Install no sooner than its five-second bar fills.
        Thread.Sleep(2500);
        if (File.Exists(previous)) File.Delete(previous);
        var pressed = RealTimeNs();
        var pressedAt = app.Started.Elapsed.TotalMilliseconds;
        XInput.Press();
        var sw = Stopwatch.StartNew();
        while (!File.Exists(opened) || File.ReadAllText(opened).Length == 0)
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("no hand-off; the app printed:\n" + string.Join("\n", app.Lines.TakeLast(20)));
            Thread.Sleep(5);
        }
        var at = long.Parse(File.ReadAllText(opened).Split('\n')[0].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        if (!app.Lines.Any(l => l.Contains("handed ") && l.Contains(" over")))
            app.WaitFor(l => l.Contains("handed ") && l.Contains(" over"), 10);
        // MC_TRACE=1 prints what the app logged after the press, with its arrival time, for where the time goes.
        if (Environment.GetEnvironmentVariable("MC_TRACE") == "1")
        {
            var lines = app.Lines; var arr = app.Arrivals.ToArray();
            for (var k = 0; k < lines.Length && k < arr.Length; k++) if (arr[k] > pressedAt - 50) Console.Error.WriteLine($"  +{arr[k] - pressedAt:0.0} {lines[k]}");
            Console.Error.WriteLine($"  handoff +{(at - pressed) / 1e6:0.0}");
        }
        return (at - pressed) / 1e6;
    }

    /// <summary>The wall clock in nanoseconds since 1970, the clock the stand-in's date reads.</summary>
    private static long RealTimeNs() => (TimeProvider.System.GetUtcNow() - DateTimeOffset.UnixEpoch).Ticks * 100;

    /// <summary>
    /// A stand-in for the game registered as the program for .mcaddon files with the system's own tools, in a
    /// freedesktop set-up of the run's own: it notes when it started and what it was given, nothing more.
    /// </summary>
    private static Dictionary<string, string> StandIn(string root)
    {
        var environment = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = Path.Combine(root, "xdg-data"),
            ["XDG_CONFIG_HOME"] = Path.Combine(root, "xdg-config"),
            ["XDG_DATA_DIRS"] = Path.Combine(root, "xdg-system"),
            ["XDG_CONFIG_DIRS"] = Path.Combine(root, "xdg-system-config"),
        };
        var script = Path.Combine(root, "stand-in-game");
        File.WriteAllText(script, $"#!/bin/sh\ndate +%s%N > '{root}/opened.part'\necho \"$1\" >> '{root}/opened.part'\nmv '{root}/opened.part' '{root}/opened.log'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.WriteAllText(Path.Combine(root, "x-mcaddon.xml"), """
            <?xml version="1.0" encoding="UTF-8"?>
            <mime-info xmlns="http://www.freedesktop.org/standards/shared-mime-info">
              <mime-type type="application/x-mcaddon">
                <comment>Game add-on</comment>
                <sub-class-of type="application/zip"/>
                <glob pattern="*.mcaddon"/>
              </mime-type>
            </mime-info>
            """);
        File.WriteAllText(Path.Combine(root, "stand-in-game.desktop"),
            $"[Desktop Entry]\nType=Application\nName=Stand-in game\nExec=\"{script}\" %f\nMimeType=application/x-mcaddon;\n");
        Tool(environment, "xdg-mime", "install", "--mode", "user", "--novendor", Path.Combine(root, "x-mcaddon.xml"));
        Tool(environment, "desktop-file-install", "--dir=" + Path.Combine(root, "xdg-data", "applications"), Path.Combine(root, "stand-in-game.desktop"));
        Tool(environment, "xdg-mime", "default", "stand-in-game.desktop", "application/x-mcaddon");
        return environment;
    }

    private static void Tool(Dictionary<string, string> environment, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {error}");
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private static double Load() =>
        double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

    private static string Spread(List<double> xs, string format = "0") =>
        $"{Table.F(xs.Min(), format)} / {Table.F(Median(xs), format)} / {Table.F(xs.Max(), format)}";

    /// <summary>A behaviour pack that needs its resource pack, the resource pack holding 64 MB that zip cannot shrink.</summary>
    private static void MakeAddon(string path)
    {
        var bp = Guid.NewGuid().ToString();
        var rp = Guid.NewGuid().ToString();
        static string Manifest(string name, string uuid, string type, string? dependsOn) =>
            "{\"format_version\": 2, \"header\": {\"name\": \"" + name + "\", \"uuid\": \"" + uuid + "\", \"version\": [1, 0, 0], \"min_engine_version\": [1, 20, 0]}, "
            + "\"modules\": [{\"type\": \"" + type + "\", \"uuid\": \"" + Guid.NewGuid() + "\", \"version\": [1, 0, 0]}]"
            + (dependsOn is null ? "" : ", \"dependencies\": [{\"uuid\": \"" + dependsOn + "\", \"version\": [1, 0, 0]}]") + "}";
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            void Add(string name, byte[] bytes, CompressionLevel level)
            {
                using var s = zip.CreateEntry(name, level).Open();
                s.Write(bytes);
            }
            Add("Bench_BP/manifest.json", Encoding.UTF8.GetBytes(Manifest("Bench BP", bp, "data", rp)), CompressionLevel.Optimal);
            Add("Bench_RP/manifest.json", Encoding.UTF8.GetBytes(Manifest("Bench RP", rp, "resources", null)), CompressionLevel.Optimal);
            var noise = new byte[Size];
            new Random(7).NextBytes(noise);
            Add("Bench_RP/textures/atlas.bin", noise, CompressionLevel.NoCompression);
        }
        using var file = File.OpenRead(path);
        File.WriteAllText(path + ".sha256", PieceDigest.Line(PieceDigest.Of(file), Path.GetFileName(path)));
    }

    private static double Copy(string from, string to, bool flush, bool digest = false)
    {
        File.Delete(to);
        var sw = Stopwatch.StartNew();
        Run("cp", from, to);
        if (flush) Run("sync", to);
        // OpenSSL's digest, as fast as the app's (which uses the same library); coreutils' sha256sum is 3x slower.
        if (digest) Run("openssl", "dgst", "-sha256", to);
        return sw.Elapsed.TotalMilliseconds;
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed with status {p.ExitCode}");
    }

    private static (double Ms, long Allocated, long Resident) Install(string repo, string assets, string data)
    {
        File.Delete(Path.Combine(data, ModCatalog.FileName1));
        var opener = new HandOff();
        var list = SceneList.Load(Path.Combine(repo, "bench", "scenes", "install-list.yaml"));
        using var host = HeadlessHost.Launch(AppComponents.Register(new ComponentRegistry()), list, loop =>
        {
            loop.Services.Add<IDevice>(new DesktopDevice("com.modcompanion.bench", "en", () => 960));
            loop.Services.Add<IPackagedAssets>(new DesktopAssets(assets));
            loop.Services.Add<IAppStorage>(new DesktopStorage(data));
            loop.Services.Add<IFileSystem>(new DiskFileSystem());
            loop.Services.Add<IContentOpener>(opener);
        });
        host.Step();
        SelectMod.MOD = 1;
        // The page readies its buffers as it shows; a user presses Install no sooner than a moment after.
        Thread.Sleep(200);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var me = Process.GetCurrentProcess();
        me.Refresh();
        var baseline = me.WorkingSet64;
        long peak = baseline;
        var sampling = true;
        var sampler = new Thread(() =>
        {
            using var p = Process.GetCurrentProcess();
            while (Volatile.Read(ref sampling))
            {
                p.Refresh();
                peak = Math.Max(peak, p.WorkingSet64);
                Thread.Sleep(1);
            }
        }) { IsBackground = true };
        sampler.Start();
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var sw = Stopwatch.StartNew();
        opener.Since = sw;
        host.Click("Screen/Install");
        while (opener.At is null)
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException("no hand-off; the screen says: " + host.Find("Screen/Status").Label!.Text);
            host.Step();
        }
        var ms = opener.At.Value.TotalMilliseconds;
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        Volatile.Write(ref sampling, false);
        sampler.Join();
        return (ms, allocated, peak - baseline);
    }

    /// <summary>Each step of the install timed on its own, as the desktop runs it, for where the time goes.</summary>
    private static string Steps(string assets, string data)
    {
        var storage = new DesktopStorage(data);
        var times = new Dictionary<string, List<double>>();
        void Time(string what, Action step)
        {
            var sw = Stopwatch.StartNew();
            step();
            if (!times.TryGetValue(what, out var list)) times[what] = list = new List<double>();
            list.Add(sw.Elapsed.TotalMilliseconds);
        }
        byte[] bytes = [];
        for (var i = 0; i <= 7; i++)
        {
            Time("asset read whole (the install reads it in pieces instead)", () =>
            {
                using var request = new DesktopAssets(assets).Read(ModCatalog.FileName1);
                bytes = Block(request.Completion.ContinueWith(_ => request.Bytes!, TaskScheduler.Default));
            });
            Time("write in pieces, flush and rename", () => Block(storage.WriteFileAsync(ModCatalog.FileName1, bytes)));
            Time("piece digest in memory, on several cores", () => PieceDigest.Of(bytes));
            Time("SHA-256 of the whole in memory, one core (the digest before)", () => System.Security.Cryptography.SHA256.HashData(bytes));
            Time("package check in memory, one core", () => PackageCheck.Check(new MemoryStream(bytes, writable: false)));
            using (var write = AtomicFile.Begin(Path.Combine(data, "check.mcaddon")))
            {
                write.Write(bytes);
                Time("package check of the written file as the store reads it (positioned reads, its large CRC a slice per core)", () =>
                {
                    using var s = write.OpenWritten();
                    PackageCheck.Check(s);
                });
            }
            if (i == 0) times.Clear();
        }
        return string.Join("; ", times.Select(t => $"{t.Key} {Table.F(t.Value.Min(), "0")} / {Table.F(Median(t.Value), "0")} / {Table.F(t.Value.Max(), "0")}"));
    }

    // The bench's own thread, no frame loop: each step is waited for where it is timed.
    private static T Block<T>(Task<T> task)
    {
#pragma warning disable RS0030
        return task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s[s.Length / 2];
    }

    /// <summary>Notes the moment of the hand-off, which is where the install's own work ends.</summary>
    private sealed class HandOff : IContentOpener
    {
        public Stopwatch? Since { get; set; }

        public TimeSpan? At { get; private set; }

        public Task<OpenResult> OpenContent(string filePath)
        {
            At = Since?.Elapsed;
            return Task.FromResult(new OpenResult(OpenOutcome.Opened, "the benchmark"));
        }

        public Task<OpenResult> OpenFolder(string folderPath) => Task.FromResult(new OpenResult(OpenOutcome.Opened));
    }
}
