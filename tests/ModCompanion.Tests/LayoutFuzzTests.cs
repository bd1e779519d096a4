namespace ModCompanion.Tests;

public class LayoutFuzzTests
{
    // A few thousand cases on every test run; scripts/soak.sh runs 10,000.
    private static readonly int Cases = int.TryParse(Environment.GetEnvironmentVariable("MC_FUZZ_CASES"), out var n) ? n : 2000;
    private static readonly int Seed = int.TryParse(Environment.GetEnvironmentVariable("MC_FUZZ_SEED"), out var s) ? s : 1;

    [Fact]
    public void Every_broken_layout_is_refused_with_file_and_line_or_runs_to_the_home_screen()
    {
        var report = Environment.GetEnvironmentVariable("MC_FUZZ_REPORT");
        var since = System.Diagnostics.Stopwatch.StartNew();
        // Launches are independent, so the cases run in a few lanes at once, each lane on its own copy of the
        // layouts (a case changes a file); case i is the same change in whichever lane it runs.
        var lanes = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        var results = new (List<(int Case, string Line)> Failures, int Refused, int Home, int Elsewhere)[lanes];
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var failed = new List<(int, string)>();
            using var fuzzer = new LayoutFuzzer(Seed);
            for (var i = lane; i < Cases; i += lanes)
            {
                var (change, failure) = fuzzer.RunCase(i);
                if (failure is null) continue;
                failed.Add((i, $"seed {Seed}, {change}: {failure}"));
                // A case that does not answer still holds its lane's files; the lane's later cases cannot run.
                if (failure.StartsWith("no answer", StringComparison.Ordinal)) break;
            }
            results[lane] = (failed, fuzzer.Refused, fuzzer.ReachedHome, fuzzer.LoadedElsewhere);
        });
        var failures = results.SelectMany(static r => r.Failures).OrderBy(static f => f.Case).Select(static f => f.Line).ToList();
        var summary = $"layout fuzzer, seed {Seed}: {Cases} cases in {since.Elapsed.TotalSeconds:0.0} s: {results.Sum(static r => r.Refused)} refused at load, "
            + $"{results.Sum(static r => r.Home)} ran to the home screen, {results.Sum(static r => r.Elsewhere)} ran to another first screen, {failures.Count} failing";
        if (!string.IsNullOrEmpty(report)) File.WriteAllLines(report, failures.Prepend(summary));
        Assert.True(failures.Count == 0, summary + "\n" + string.Join("\n", failures.Take(30)));
    }
}
