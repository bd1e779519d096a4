/*
 * Launches the app repeatedly on one private session bus and adds two comparison rows to the
 * bench's table. Run owns the bus for the whole measurement and hands each launch one of two
 * environments, which differ only in NO_AT_BRIDGE. FirstFrame times a launch that quits by itself,
 * while Idle samples a running app over a fixed window and appends to the lists it is given. Both
 * start a fresh Child and end it before returning, so launches never overlap. Without the bus
 * there is nothing to compare, and a note takes the place of the rows.
 */
using System.Diagnostics;

namespace ModCompanion.Bench;

/// <summary>
/// The screen reader bridge's cost when no screen reader listens: on a private D-Bus session whose
/// accessibility setting is on (so the app joins the accessibility bus and registers), against the same
/// session with the bridge off (NO_AT_BRIDGE=1). First frame (median of 9, interleaved) and CPU and frames
/// over 10 s on the still home screen (median of 3 each).
/// </summary>
public static class AccessibilityBench
{
    public static void Run(string appDll, Table table)
    {
        using var bus = Bus.Start();
        if (bus is null)
        {
            table.Note("a11y: skipped, dbus-daemon or at-spi2-core is not installed.");
            return;
        }
        var on = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address, ["NO_AT_BRIDGE"] = "0" };
        var off = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address, ["NO_AT_BRIDGE"] = "1" };

        // These two results are dropped: they take the cold-cache cost of a first launch, which
        // would otherwise fall on the first timed pair.
        FirstFrame(appDll, on);
        FirstFrame(appDll, off);
        var firstOn = new List<double>();
        var firstOff = new List<double>();
        for (var i = 0; i < 9; i++)
        {
            firstOn.Add(FirstFrame(appDll, on));
            firstOff.Add(FirstFrame(appDll, off));
        }
        double a = Median(firstOn), b = Median(firstOff);
        // The bridge-off median is the baseline. With 400 ms off, 416 ms on gives 1.04 and passes,
        // while 424 ms gives 1.06 and misses.
        table.Add("a11y: first presented frame, bridge on the bus vs off (median of 9, interleaved)", $"{Table.F(b, "0")} ms", $"{Table.F(a, "0")} ms",
            $"{Table.F(a / b, "0.00")}x", "no difference beyond noise (at most 1.05x)", a / b <= 1.05);

        var cpuOn = new List<double>();
        var cpuOff = new List<double>();
        var framesOn = new List<double>();
        var framesOff = new List<double>();
        for (var round = 0; round < 3; round++)
        {
            Idle(appDll, on, cpuOn, framesOn);
            Idle(appDll, off, cpuOff, framesOff);
        }
        a = Median(cpuOn);
        b = Median(cpuOff);
        // The values are fractions of one core, so 0.002 is 0.2 points. The verdict weighs the gap
        // in either direction, while the printed figure shows a negative gap as 0.
        table.Add("a11y: CPU while the home screen sits still, 10 s, bridge on vs off", $"{Table.F(b * 100, "0.00")}% ({Table.F(Median(framesOff), "0")} frames)",
            $"{Table.F(a * 100, "0.00")}% ({Table.F(Median(framesOn), "0")} frames)", $"{Table.F(a - b >= 0 ? (a - b) * 100 : 0, "0.00")} points more",
            "no difference beyond noise (within 0.2 points of a core)", Math.Abs(a - b) <= 0.002);
    }

    /// <summary>
    /// The time is the arrival of the app's line, counted from just before the process started, so
    /// runtime start-up is included.
    /// </summary>
    private static double FirstFrame(string dll, Dictionary<string, string> env)
    {
        using var child = new Child(dll, env, "--quit-after", "0", "--data-dir", TempDir(), "--consent-zone", "none");
        var (_, at) = child.WaitFor(l => l.Contains("first frame presented"));
        child.WaitForExit();
        return at;
    }

    private static void Idle(string dll, Dictionary<string, string> env, List<double> cpu, List<double> frames)
    {
        using var app = new Child(dll, env, "--data-dir", TempDir(), "--consent-zone", "none", "--ad-latency", "20", "--log-frames");
        app.WaitFor(l => l == "info: onBannerShown", 60);
        // Only the bridge-on run prints this line; waiting for it keeps the work of registering
        // out of the measured window.
        if (env["NO_AT_BRIDGE"] == "0") app.WaitFor(l => l.Contains("on the accessibility bus"), 30);
        Thread.Sleep(1500);
        var n = app.Count(IsFrame);
        var used = app.CpuSeconds();
        Thread.Sleep(TimeSpan.FromSeconds(10));
        // CPU seconds over wall seconds: 0.05 s used in the 10 s gives 0.005, printed as 0.50%.
        cpu.Add((app.CpuSeconds() - used) / 10);
        frames.Add(app.Count(IsFrame) - n);
    }

    /// <summary>
    /// The prefix keeps out the "first frame presented" line, which is not a per-frame log line.
    /// </summary>
    private static bool IsFrame(string l) => l.StartsWith("info: frame ", StringComparison.Ordinal) && l.Contains(" presented at ");

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. Nine values give the fifth, an even
    /// count the mean of the middle two; an empty list throws.
    /// </summary>
    private static double Median(List<double> v)
    {
        var s = v.OrderBy(static x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>
    /// A new directory per launch, so no run starts from data an earlier one saved.
    /// </summary>
    private static string TempDir() => Directory.CreateTempSubdirectory("mc-bench-a11y").FullName;

    /// <summary>A private session bus with the accessibility setting switched on; null where D-Bus is missing.</summary>
    private sealed class Bus : IDisposable
    {
        private readonly Process daemon;

        private Bus(Process daemon, string address)
        {
            this.daemon = daemon;
            Address = address;
        }

        public string Address { get; }

        public static Bus? Start()
        {
            if (!File.Exists("/usr/libexec/at-spi-bus-launcher")) return null;
            var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true };
            // With --nofork the started process stays the daemon itself, which Dispose relies on
            // to stop it.
            foreach (var a in new[] { "--session", "--nofork", "--print-address=1" }) start.ArgumentList.Add(a);
            Process daemon;
            try
            {
                daemon = Process.Start(start)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
            // Standard error is redirected, so it must be drained or a full pipe could block the
            // daemon.
            daemon.ErrorDataReceived += (_, _) => { };
            daemon.BeginErrorReadLine();
            // Blocks until the daemon prints its address, which is when clients can be pointed at
            // it.
            var bus = new Bus(daemon, daemon.StandardOutput.ReadLine() ?? "");
            var set = new ProcessStartInfo("dbus-send") { RedirectStandardOutput = true, RedirectStandardError = true };
            // Waiting for the reply (--print-reply) means the setting has been handled before any
            // app is launched.
            foreach (var a in new[] { "--session", "--dest=org.a11y.Bus", "--print-reply", "/org/a11y/bus", "org.freedesktop.DBus.Properties.Set",
                         "string:org.a11y.Status", "string:IsEnabled", "variant:boolean:true" })
                set.ArgumentList.Add(a);
            // Directs dbus-send to the private bus, leaving the user's own session setting alone.
            set.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;
            using var p = Process.Start(set)!;
            p.WaitForExit(20000);
            return bus;
        }

        public void Dispose()
        {
            // The tree kill also takes down child processes the daemon started.
            if (!daemon.HasExited) daemon.Kill(entireProcessTree: true);
            daemon.Dispose();
        }
    }
}
