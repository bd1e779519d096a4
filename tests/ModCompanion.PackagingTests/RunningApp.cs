using System.Diagnostics;
using SkiaSharp;

namespace ModCompanion.PackagingTests;

/// <summary>A published build of the app running on a private display, driven by real X input.</summary>
public sealed class RunningApp : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly Dictionary<string, string?> x;
    private readonly string? logFile;

    /// <summary>
    /// Starts the program; its lines are what it prints, and with <paramref name="logFile"/> the lines of its log
    /// file too (a program started through the shell prints nowhere the test can read).
    /// </summary>
    public RunningApp(string display, string file, IEnumerable<string> args, IDictionary<string, string?>? env = null, string? logFile = null)
    {
        this.logFile = logFile;
        x = new Dictionary<string, string?> { ["DISPLAY"] = display };
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        if (env is not null)
            foreach (var (k, v) in env) start.Environment[k] = v;
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            string[] printed;
            lock (lines) printed = lines.ToArray();
            return logFile is null ? printed : printed.Concat(LogLines()).ToArray();
        }
    }

    private IEnumerable<string> LogLines()
    {
        try
        {
            using var reader = new StreamReader(new FileStream(logFile!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return reader.ReadToEnd().Split('\n');
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return [];
        }
    }

    public bool HasExited => process.HasExited;

    public void WaitForLine(string part, double seconds)
    {
        var since = Stopwatch.StartNew();
        while (since.Elapsed.TotalSeconds < seconds)
        {
            if (Lines.Any(l => l.Contains(part, StringComparison.Ordinal))) return;
            if (process.HasExited && !Lines.Any(l => l.Contains(part, StringComparison.Ordinal))) break;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"the app did not print \"{part}\"; it printed:\n" + string.Join("\n", Lines));
    }

    public int WaitForExit(double seconds)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds))) throw new TimeoutException("the app did not exit:\n" + string.Join("\n", Lines));
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>The app's window, found by its title.</summary>
    public string Window() =>
        Repo.Must("xdotool", new[] { "search", "--sync", "--onlyvisible", "--name", "^ModCompanion$" }, x, 60)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    public string Property(string window, string name) => Repo.Must("xprop", new[] { "-id", window, name }, x);

    public void Click(string window, int px, int py) =>
        Repo.Must("xdotool", new[] { "mousemove", "--window", window, px.ToString(), py.ToString(), "click", "1" }, x);

    public void Key(string window, string key) => Repo.Must("xdotool", new[] { "key", "--window", window, key }, x);

    /// <summary>Pictures of the window until one passes the test (or the time is up); the last one.</summary>
    public SKBitmap ShootUntil(string window, string file, Func<SKBitmap, bool> ready, double seconds = 20)
    {
        var since = Stopwatch.StartNew();
        while (true)
        {
            Repo.Must("import", new[] { "-window", window, file }, x);
            var shot = SKBitmap.Decode(file) ?? throw new InvalidOperationException($"{file} is no picture");
            if (ready(shot) || since.Elapsed.TotalSeconds > seconds) return shot;
            shot.Dispose();
            Thread.Sleep(200);
        }
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
        process.Dispose();
    }
}
