namespace ModCompanion.Tests;

public class MonkeyTests
{
    // A short seeded run on every test run; scripts/soak.sh runs a million events over many seeds.
    private static readonly int Events = int.TryParse(Environment.GetEnvironmentVariable("MC_MONKEY_EVENTS"), out var n) ? n : 2000;
    private static readonly int[] Seeds = (Environment.GetEnvironmentVariable("MC_MONKEY_SEEDS") ?? "1,2,3,4")
        .Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

    [Fact]
    public void Random_use_of_every_screen_keeps_every_rule()
    {
        var report = Environment.GetEnvironmentVariable("MC_MONKEY_REPORT");
        var since = System.Diagnostics.Stopwatch.StartNew();
        var failures = new List<string>();
        var reached = new List<string>();
        long total = 0;
        foreach (var seed in Seeds)
        {
            string? failure;
            int ran;
            using (var monkey = new Monkey(seed))
            {
                failure = monkey.Run(Events);
                ran = monkey.Events;
                reached.Add($"seed {seed}: {monkey.Reached}");
            }
            total += ran;
            if (failure is not null) failures.Add($"seed {seed}, {Shortest(seed, ran)}: {failure}");
        }
        var summary = $"{total} events over {Seeds.Length} seeds in {since.Elapsed.TotalSeconds:0.0} s ({total / since.Elapsed.TotalSeconds:0} events per second), {failures.Count} failing";
        if (!string.IsNullOrEmpty(report)) File.WriteAllLines(report, failures.Prepend(summary).Concat(reached));
        Assert.True(failures.Count == 0, summary + "\n" + string.Join("\n", failures));
    }

    /// <summary>
    /// The shortest prefix of the seed's run that breaks a rule: the run up to the failing event, when a second
    /// run of the seed fails there too (work on other threads can shift a frame).
    /// </summary>
    private static string Shortest(int seed, int failedAt)
    {
        using var again = new Monkey(seed);
        return again.Run(failedAt) is null || again.Events != failedAt
            ? $"failed at event {failedAt}, not at the same event when run again"
            : $"reproduced by its first {failedAt} events";
    }
}
