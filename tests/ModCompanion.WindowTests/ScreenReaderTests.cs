/*
 * Checks what the app offers to assistive programs on Linux, on a D-Bus session started for each
 * test so that the desktop's own settings play no part. PrivateSessionBus starts the daemon and
 * holds the environment that both the app and the Python script must get to meet on the same bus.
 * Reader runs the script with "enable" to switch accessibility on or with "tour" to walk the app,
 * and returns its output lines, which the tests compare. Two tests enable before launching the
 * app; the third launches first, to see the app join later.
 */
using System.Diagnostics;
using ModCompanion.Engine.Core;

namespace ModCompanion.WindowTests;

/// <summary>
/// The app read and worked as a screen reader would: a private D-Bus session with at-spi2-core's accessibility
/// bus, the desktop's accessibility setting switched on, and pyatspi walking the app's tree (ScreenReader/read_app.py).
/// </summary>
[Collection("window")]
public sealed class ScreenReaderTests
{
    /// <summary>
    /// The script is looked for beside the test binaries, so it has to be copied to the output
    /// folder with them.
    /// </summary>
    private static readonly string Script = Path.Combine(AppContext.BaseDirectory, "ScreenReader", "read_app.py");

    [Fact]
    public void In_English_a_screen_reader_finds_the_app_presses_its_controls_toggles_a_consent_switch_and_hears_the_save_and_the_app_is_silent_at_rest_and_follows_the_focus_by_Tab()
    {
        // Declared before the app, so it is disposed after it, and the app does not lose its bus
        // while running.
        using var bus = PrivateSessionBus.Start();
        var pictures = Directory.CreateTempSubdirectory("mc-a11y-pictures").FullName;
        try
        {
            Assert.Contains(Reader(bus, "enable"), l => l.StartsWith("ok enabled", StringComparison.Ordinal));
            // The pictures folder is the test's own and starts empty, which lets the last
            // assertion count the files saved.
            using var app = new AppProcess(bus.Environment, "--consent-zone", "gdpr", "--reset-consent", "--pictures-dir", pictures,
                "--ad-close-after", "0", "--ad-latency", "50", "--quit-after", "240");
            // The whole tour has run by the time this returns. The assertions below only read its
            // lines, so their order does not matter, and a plain string must match a whole line.
            var lines = Reader(bus, "tour", "en");
            Assert.Contains("ok application: ModCompanion", lines);
            Assert.Contains("ok frame: frame, ModCompanion", lines);
            Assert.Contains("ok consent dialog: Your privacy", lines);
            Assert.Contains(lines, l => l.StartsWith("ok switch toggled: Store and/or access information on a device: False -> True", StringComparison.Ordinal));
            Assert.Contains("ok home screen: Mythic Dragons, Dragon Scale Armor, Skins, Wallpapers, About", lines);
            // 540 x 960 shows the canvas at half size: Skins is 860 x 150 units at y -290 from the middle.
            Assert.Contains("ok bounds: Skins at 55,588 430x75", lines);
            // Left alone, the app sends nothing on the accessibility bus (dbus-monitor sees its messages otherwise).
            Assert.Contains("ok at rest: 0 messages on the bus in 4 s", lines);
            Assert.Contains("ok add-on page: Download shows", lines);
            Assert.Contains("ok install screen: Install progress at 0.0%", lines);
            // The line holds the control's name, its description in brackets, then its range, step
            // and value. The 90 expected next is six steps of 15 from 0.
            Assert.Contains("ok skin page: The character wearing the skin (Drag it, or press the Left and Right arrow keys, to turn it; Home turns it to face you.) 0-360 by 15 at 0", lines);
            Assert.Contains("ok model turned: 90", lines);
            Assert.Contains(lines, l => l.StartsWith("ok saved announced: ", StringComparison.Ordinal) && l.Contains("Saved to Gallery", StringComparison.Ordinal));
            Assert.Contains("ok focus with Tab: Mythic Dragons -> Dragon Scale Armor", lines);
            Assert.Contains(app.Lines, l => l == "info: accessibility: on the accessibility bus, screen readers can read the app");
            // Exactly one picture, in whatever subfolder: the announcement alone would not prove
            // that a file was written.
            Assert.Single(Directory.GetFiles(pictures, "*.png", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(pictures, recursive: true);
        }
    }

    [Fact]
    public void In_Russian_the_home_screens_buttons_are_read_with_their_Russian_names()
    {
        using var bus = PrivateSessionBus.Start();
        // The lines can be ignored here, since Reader itself fails the test when the script ends
        // with an error.
        Reader(bus, "enable");
        using var app = new AppProcess(bus.Environment, "--language", "ru", "--consent-zone", "none", "--quit-after", "120");
        var lines = Reader(bus, "tour", "ru");
        // The add-ons' names stay in English in the Russian app; only the three other buttons are
        // translated.
        Assert.Contains("ok home screen: Mythic Dragons, Dragon Scale Armor, Скины, Обои, О приложении", lines);
    }

    [Fact]
    public void With_the_setting_off_the_app_stays_off_the_accessibility_bus_and_joins_when_it_is_switched_on()
    {
        using var bus = PrivateSessionBus.Start();
        // Started before anything is enabled on this bus, the reverse of the other tests.
        using var app = new AppProcess(bus.Environment, "--consent-zone", "none", "--quit-after", "60");
        app.WaitForLine(l => l.Contains("first frame presented", StringComparison.Ordinal), TimeSpan.FromSeconds(30));
        // Absence needs time to mean something: the app gets three seconds after its first frame
        // in which it could still join the bus.
        Thread.Sleep(3000);
        Assert.DoesNotContain(app.Lines, l => l.Contains("accessibility", StringComparison.Ordinal));

        // A screen reader starting, or the user in the desktop's settings, switches it on while the app runs.
        Reader(bus, "enable");
        app.WaitForLine(l => l == "info: accessibility: on the accessibility bus, screen readers can read the app", TimeSpan.FromSeconds(20));
    }

    /// <summary>Runs the reader script on the private bus; its lines, or a failure with all of them.</summary>
    private static List<string> Reader(PrivateSessionBus bus, params string[] args)
    {
        var start = new ProcessStartInfo("/usr/bin/python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Script);
        foreach (var a in args) start.ArgumentList.Add(a);
        // These are laid over the environment inherited from the test run, so the private bus
        // address replaces that of the desktop's session.
        foreach (var (k, v) in bus.Environment) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        // Both streams are read while the script runs. Waiting for its exit first could hang, with
        // the script blocked on a full pipe.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // The limit is below the 240 seconds the first test gives the app, so a stuck script is
        // reported before that app quits by itself.
        if (!p.WaitForExit(TimeSpan.FromSeconds(200)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the screen reader script did not finish in 200 s");
        }
        p.WaitForExit();
        // The streams end with the script; a test thread may block on them.
        ((IAsyncResult)Task.WhenAll(output, error)).AsyncWaitHandle.WaitOne(20_000);
        var lines = CompletedTask.Result(output).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        // The message carries both streams, because the script's lines up to the failure show
        // which step of the tour it reached.
        Assert.True(p.ExitCode == 0, $"the screen reader script failed ({p.ExitCode}):\n{string.Join('\n', lines)}\n{CompletedTask.Result(error)}");
        return lines;
    }

    /// <summary>A D-Bus session of the test's own; the accessibility bus and registry it starts go with it.</summary>
    private sealed class PrivateSessionBus : IDisposable
    {
        private readonly Process daemon;

        private PrivateSessionBus(Process daemon, string address)
        {
            this.daemon = daemon;
            // NO_AT_BRIDGE is set to 0 so that a value of 1 inherited from the test run cannot
            // keep programs off the accessibility bus.
            Environment = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = address, ["NO_AT_BRIDGE"] = "0" };
        }

        public IReadOnlyDictionary<string, string> Environment { get; }

        public static PrivateSessionBus Start()
        {
            // With --nofork the started process is the daemon itself, not a parent that exits, so
            // Dispose has the right process to kill.
            var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--session", "--nofork", "--print-address=1" }) start.ArgumentList.Add(a);
            var daemon = Process.Start(start)!;
            // The error stream is redirected, so it must be drained or a full pipe would block the
            // daemon; the empty handler discards the text.
            daemon.ErrorDataReceived += (_, _) => { };
            daemon.BeginErrorReadLine();
            // Blocks until the daemon prints its address on standard output. If it exits first the
            // result is null, and the next line turns that into an exception.
            var address = daemon.StandardOutput.ReadLine();
            if (string.IsNullOrEmpty(address)) throw new InvalidOperationException("dbus-daemon printed no address");
            return new PrivateSessionBus(daemon, address);
        }

        public void Dispose()
        {
            // Kill takes the whole process tree, so the processes the daemon started for
            // accessibility do not outlive the test.
            if (!daemon.HasExited) daemon.Kill(entireProcessTree: true);
            daemon.Dispose();
        }
    }
}
