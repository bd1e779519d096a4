/*
 * Starts several real processes of the app on one data folder and checks that one of them runs
 * while the others hand their request to it and exit 0. The evidence is each process's output, the
 * log in the shared folder and the stacking order of the windows. A data folder of its own lets
 * another copy run beside the first, which the first test uses to cover its window.
 */
using System.Globalization;

namespace ModCompanion.WindowTests;

[Collection("window")]
public class SingleInstanceTests
{
    private static readonly string[] Quiet = { "--consent-zone", "none", "--ad-fill", "0" };

    /// <summary>
    /// The extra arguments go before --quit-after, so Args(60, "--language", "ru") ends in
    /// "--language ru --quit-after 60", the text the first test looks for in the log.
    /// </summary>
    private static string[] Args(double quitAfter, params string[] more) => Quiet.Concat(more).Concat(new[] { "--quit-after", quitAfter.ToString(CultureInfo.InvariantCulture) }).ToArray();

    /// <summary>The app's window, found by its process.</summary>
    private static long WindowOf(AppProcess app)
    {
        app.WaitForLine(l => l.Contains("first frame presented"), TimeSpan.FromSeconds(60));
        // With --all a window must match both the process id and the name, and --sync waits until
        // one does; the first id printed is taken.
        return long.Parse(AppProcess.Run("xdotool", "search", "--sync", "--all", "--pid", app.Pid.ToString(), "--name", "^ModCompanion$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0]);
    }

    /// <summary>Whether the first window lies above the second: the root's children, listed top first.</summary>
    private static bool Above(long upper, long lower)
    {
        // Child lines start with a hex id, which is parsed to compare with xdotool's decimal one:
        // 0x1e00007 becomes 31457287.
        var ids = AppProcess.Run("xwininfo", "-root", "-children").Split('\n')
            .Select(l => l.Trim()).Where(l => l.StartsWith("0x", StringComparison.Ordinal))
            .Select(l => Convert.ToInt64(l[2..l.IndexOf(' ')], 16)).ToList();
        // IndexOf gives -1 for a window that is not listed, so a missing window makes the answer
        // false; otherwise the lower index is the higher window.
        return ids.IndexOf(upper) is >= 0 and var u && ids.IndexOf(lower) is >= 0 and var d && u < d;
    }

    [Fact]
    public void A_second_launch_brings_the_running_window_to_the_front_and_exits_0()
    {
        using var first = new AppProcess(Args(60));
        var window = WindowOf(first);
        // Another window over it: the same app on a data folder of its own, which runs beside it.
        using var cover = new AppProcess(Args(60));
        var over = WindowOf(cover);
        Assert.True(Above(over, window), $"the cover {over} lies over the first window {window}: {AppProcess.Run("xwininfo", "-root", "-children")}");

        using var second = new AppProcess(first.DataDir, null, Args(60, "--language", "ru"));
        // The limit of 30 seconds is below the launch's own --quit-after of 60, so its timer
        // cannot be what ends it.
        Assert.Equal(0, second.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains($"info: ModCompanion already runs on {first.DataDir}: brought its window to the front", second.Lines);
        // The stacking order is read only after the running app has logged the raise.
        first.WaitForLine(l => l.StartsWith("info: another launch asked for the window (") && l.EndsWith("--language ru --quit-after 60): brought it to the front"), TimeSpan.FromSeconds(10));
        Assert.True(Above(window, over), "the first window was raised over the cover");
        Assert.DoesNotContain(second.Lines, l => l.Contains("ModCompanion starting"));
    }

    [Fact]
    public void Ten_launches_at_once_run_one_app_whose_log_keeps_every_line_and_a_crashed_ones_lock_is_taken_over()
    {
        var data = Directory.CreateTempSubdirectory("mc-once").FullName;
        try
        {
            var launches = Enumerable.Range(0, 10).Select(_ => new AppProcess(data, null, Args(6))).ToList();
            try
            {
                // Ten exits with 0: one app reaches its six seconds, nine hand over and leave.
                foreach (var app in launches) Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
                Assert.Single(launches, a => a.Lines.Any(l => l.Contains("ModCompanion starting")));
                Assert.Equal(9, launches.Count(a => a.Lines.Any(l => l.StartsWith("info: ModCompanion already runs on "))));
                var log = File.ReadAllLines(Path.Combine(data, "modcompanion.log"));
                Assert.Single(log, l => l.Contains("ModCompanion starting"));
                Assert.Equal(9, log.Count(l => l.Contains("another launch asked for the window")));
                Assert.DoesNotContain(launches.SelectMany(a => a.Lines), l => l.StartsWith("error: "));
            }
            finally
            {
                foreach (var app in launches) app.Dispose();
            }

            // A launch that crashed leaves its lock file and socket behind; the next launch takes both over.
            using (var crashed = new AppProcess(data, null, Args(60)))
            {
                // Waiting for the first frame puts the kill after startup, when the lock is held.
                WindowOf(crashed);
                crashed.Kill();
            }
            // Shows that the next launch meets a leftover lock, not an empty folder.
            Assert.True(File.Exists(Path.Combine(data, "instance.lock")));
            using var next = new AppProcess(data, null, Args(1));
            Assert.Equal(0, next.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.Contains(next.Lines, l => l.Contains("ModCompanion starting"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
