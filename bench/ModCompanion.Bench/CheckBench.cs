using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using ModCompanion.Install;

namespace ModCompanion.Bench;

/// <summary>
/// The package check over two large add-ons made for the run (a 300 MiB pack of many textures, and one of
/// 1,000,000 empty entries), against `unzip -t` of the same file in the same run, interleaved: time, and the
/// memory each adds at its peak. The check runs in a process of its own, so its peak is its own, built as the
/// app ships (precompiled, without dynamic PGO: scripts/bench.sh publishes it so into artifacts/bench-check).
/// </summary>
public static class CheckBench
{
    private const int Runs = 3;

    private static string childDll = "";

    public static void Run(string repo, Table table)
    {
        childDll = Path.Combine(repo, "artifacts", "bench-check", "ModCompanion.Bench.dll");
        if (!File.Exists(childDll))
        {
            Console.Error.WriteLine("the check benchmark runs the check as the app ships: scripts/bench.sh check publishes it into artifacts/bench-check");
            childDll = typeof(CheckBench).Assembly.Location;
        }
        var root = Directory.CreateTempSubdirectory("mc-bench-check").FullName;
        try
        {
            var textures = Path.Combine(root, "textures.mcaddon");
            MakeTextures(textures);
            Measure(table, textures, $"check of a {Mib(textures)} MiB add-on of 2,400 textures and 2,000 JSON files");
            File.Delete(textures);
            var empty = Path.Combine(root, "empty.mcaddon");
            MakeEmpty(empty);
            Measure(table, empty, $"check of an add-on of 1,000,000 empty entries ({Mib(empty)} MiB)");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static string Mib(string path) => Table.F(new FileInfo(path).Length / 1048576.0, "0");

    private static void Measure(Table table, string path, string figure)
    {
        var ours = new List<(double Ms, double Mib)>();
        var theirs = new List<(double Ms, double Mib)>();
        Unzip(path); // the disk cache, for both
        for (var i = 0; i < Runs; i++)
        {
            ours.Add(Ours(path));
            theirs.Add(Unzip(path));
        }
        var a = Median(ours.Select(o => o.Ms));
        var u = Median(theirs.Select(o => o.Ms));
        var am = ours.Max(o => o.Mib);
        var um = theirs.Max(o => o.Mib);
        table.Add($"{figure}, time (median of {Runs}); baseline unzip -t", $"{Table.F(u, "0")} ms", $"{Table.F(a, "0")} ms", $"{Table.F(a / u, "0.00")}x", "at most 1.5x", a / u <= 1.5);
        table.Add($"{figure}, memory added at the peak", $"{Table.F(um, "0.0")} MiB (its whole peak)", $"{Table.F(am, "0.0")} MiB", "-", "under 64 MiB", am < 64);
    }

    /// <summary>The check in a process of its own: warmed on a small add-on, then its peak resident memory reset and the file checked.</summary>
    private static (double Ms, double Mib) Ours(string path)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(childDll);
        start.ArgumentList.Add("check-one");
        start.ArgumentList.Add(path);
        using var p = Process.Start(start)!;
        var line = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        var parts = line.Split(' ');
        if (p.ExitCode != 0 || parts.Length != 3) throw new InvalidOperationException($"the check's process said: {line}");
        return (double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Run in the child: prints milliseconds, MiB of resident memory added at the peak, and the report's verdict.</summary>
    public static int Child(string path)
    {
        // The code is warmed on a small add-on, not on the file's entries.
        PackageCheck.Check(new MemoryStream(SmallAddon()));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        File.WriteAllText("/proc/self/clear_refs", "5"); // resets the peak resident size to the current one
        var before = Status("VmRSS");
        var sw = Stopwatch.StartNew();
        PackageReport report;
        using (var file = File.OpenRead(path)) report = PackageCheck.Check(file);
        var ms = sw.Elapsed.TotalMilliseconds;
        var peak = Status("VmHWM");
        if (!report.IsSound)
        {
            Console.WriteLine($"refused: {report}");
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms:0.0} {(peak - before) / 1024.0:0.0} sound"));
        return 0;
    }

    private static long Status(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key + ":", StringComparison.Ordinal))
                return long.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        throw new InvalidOperationException($"no {key} in /proc/self/status");
    }

    /// <summary>unzip -t, quiet, under GNU time for its peak resident size.</summary>
    private static (double Ms, double Mib) Unzip(string path)
    {
        // -qq prints nothing when every entry tests well; GNU time's figure is the last line on standard error.
        var start = new ProcessStartInfo("/usr/bin/time") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-f", "%M", "unzip", "-tqq", path }) start.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var ms = sw.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"unzip -t failed with status {p.ExitCode}: {error}");
        var kib = double.Parse(error.Trim().Split('\n')[^1], CultureInfo.InvariantCulture);
        return (ms, kib / 1024);
    }

    private static double Median(IEnumerable<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s[s.Length / 2];
    }

    private static string Manifest(string name, string uuid, string type, string? dependsOn) =>
        "{\"format_version\": 2, \"header\": {\"name\": \"" + name + "\", \"uuid\": \"" + uuid + "\", \"version\": [1, 0, 0], \"min_engine_version\": [1, 20, 0]}, "
        + "\"modules\": [{\"type\": \"" + type + "\", \"uuid\": \"" + Guid.NewGuid() + "\", \"version\": [1, 0, 0]}]"
        + (dependsOn is null ? "" : ", \"dependencies\": [{\"uuid\": \"" + dependsOn + "\", \"version\": [1, 0, 0]}]") + "}";

    private static void AddPacks(ZipArchive zip)
    {
        var rp = Guid.NewGuid().ToString();
        Add(zip, "Bench_BP/manifest.json", Encoding.UTF8.GetBytes(Manifest("Bench BP", Guid.NewGuid().ToString(), "data", rp)), CompressionLevel.Optimal);
        Add(zip, "Bench_RP/manifest.json", Encoding.UTF8.GetBytes(Manifest("Bench RP", rp, "resources", null)), CompressionLevel.Optimal);
    }

    private static byte[] SmallAddon()
    {
        using var m = new MemoryStream();
        using (var zip = new ZipArchive(m, ZipArchiveMode.Create, leaveOpen: true))
        {
            AddPacks(zip);
            Add(zip, "Bench_RP/textures/a.png", new byte[1000], CompressionLevel.Optimal);
        }
        return m.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        using var s = zip.CreateEntry(name, level).Open();
        s.Write(bytes);
    }

    /// <summary>2,400 textures of 128 KiB that deflate cannot shrink (as PNG files are), and 2,000 JSON files that it can, deflated as packing tools do.</summary>
    private static void MakeTextures(string path)
    {
        var random = new Random(19);
        var texture = new byte[128 << 10];
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        AddPacks(zip);
        for (var i = 0; i < 2400; i++)
        {
            random.NextBytes(texture);
            Add(zip, $"Bench_RP/textures/blocks/block_{i:D4}.png", texture, CompressionLevel.Optimal);
        }
        var json = new StringBuilder();
        for (var i = 0; i < 2000; i++)
        {
            json.Clear().Append("{\"format_version\": \"1.20.0\", \"minecraft:block\": {\"description\": {\"identifier\": \"bench:block_").Append(i).Append("\"}, \"components\": {");
            for (var k = 0; k < 200; k++) json.Append("\"bench:c").Append(k).Append("\": {\"value\": ").Append(random.Next(1000)).Append("}, ");
            json.Append("\"end\": 0}}}");
            Add(zip, $"Bench_BP/blocks/block_{i:D4}.json", Encoding.UTF8.GetBytes(json.ToString()), CompressionLevel.Optimal);
        }
    }

    /// <summary>1,000,000 empty entries beside the two packs, deflated (each holds the two bytes of an empty deflate stream).</summary>
    private static void MakeEmpty(string path)
    {
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        AddPacks(zip);
        for (var i = 0; i < 1_000_000; i++)
            zip.CreateEntry($"Bench_RP/empty/{i / 1000:D3}/entry_{i % 1000:D3}.txt", CompressionLevel.Optimal);
    }
}
