using System.Diagnostics;
using ModCompanion.Engine.Core;

namespace ModCompanion.WindowTests;

/// <summary>The real program started under the test's display, its output collected line by line.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();

    private readonly bool ownsDataDir;

    public AppProcess(params string[] args)
        : this(null, null, args)
    {
    }

    /// <summary>Starts the program with these environment variables added to the test's own.</summary>
    public AppProcess(IReadOnlyDictionary<string, string> environment, params string[] args)
        : this(null, environment, args)
    {
    }

    /// <summary>Starts the program on a data folder that outlives it (null: a fresh one, removed afterwards), with extra environment.</summary>
    public AppProcess(string? dataDir, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("window tests need a display: run them through scripts/test.sh, which starts Xvfb");
        ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("mc-window").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ModCompanion.Desktop.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(DataDir);
        foreach (var a in args) start.ArgumentList.Add(a);
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string DataDir { get; }

    /// <summary>The program's process id, to tell its window from another launch's.</summary>
    public int Pid => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>Ends the program as a crash would: no clean-up of its own runs.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public string WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < timeout)
        {
            var hit = Lines.FirstOrDefault(match);
            if (hit is not null) return hit;
            if (process.HasExited && Lines.FirstOrDefault(match) is null) break;
            Thread.Sleep(20);
        }
        throw new TimeoutException("the program did not print the awaited line; it printed:\n" + string.Join("\n", Lines));
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) throw new TimeoutException("the program did not exit:\n" + string.Join("\n", Lines));
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>The id of the program's window, found by its title.</summary>
    public string WindowId()
    {
        // A picture of a window not yet shown can hang the X server's reply: wait for the first frame.
        WaitForLine(l => l.Contains("first frame presented"), TimeSpan.FromSeconds(60));
        return Run("xdotool", "search", "--sync", "--name", "^ModCompanion$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
    }

    /// <summary>Takes a picture of the window (ImageMagick's import), kept in MC_KEEP_SCREENSHOTS when that is set.</summary>
    public Screenshot Shoot(string window, string name)
    {
        var file = Path.Combine(DataDir, name + ".png");
        Run("import", "-window", window, file);
        var keep = Environment.GetEnvironmentVariable("MC_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(file, Path.Combine(keep, name + ".png"), true);
        return new Screenshot(file);
    }

    /// <summary>Takes pictures until one shows what the test waits for, and returns it; fails, saying what did not show, when the time is up.</summary>
    public Screenshot Expect(string window, string name, Func<Screenshot, bool> ready, string what, double seconds = 20)
    {
        var shot = ShootUntil(window, name, ready, seconds);
        if (ready(shot)) return shot;
        shot.Dispose();
        throw new Xunit.Sdk.XunitException($"{what}: not seen within {seconds} s (last picture: {name}.png)");
    }

    /// <summary>Takes pictures until one shows what the test waits for (or the time is up), and returns the last.</summary>
    public Screenshot ShootUntil(string window, string name, Func<Screenshot, bool> ready, double seconds = 15)
    {
        var since = Stopwatch.StartNew();
        while (true)
        {
            var shot = Shoot(window, name);
            if (ready(shot) || since.Elapsed.TotalSeconds > seconds) return shot;
            shot.Dispose();
            Thread.Sleep(150);
        }
    }

    /// <summary>A real left click at a pixel of the window. It does not wait: the test waits for what the click should show.</summary>
    public static void Click(string window, int x, int y) =>
        Run("xdotool", "mousemove", "--window", window, x.ToString(), y.ToString(), "click", "1");

    /// <summary>Real pointer input with no pause: moves to a pixel of the window, then presses or releases the left button if asked.</summary>
    public static void Pointer(string window, int x, int y, string? button = null)
    {
        if (button is null) Run("xdotool", "mousemove", "--window", window, x.ToString(), y.ToString());
        else Run("xdotool", "mousemove", "--window", window, x.ToString(), y.ToString(), button, "1");
    }

    /// <summary>A real key press; like a click, it does not wait.</summary>
    public static void Key(string window, string key) => Run("xdotool", "key", "--window", window, key);

    public static string Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Read both streams while waiting, so a tool that hangs is stopped after the timeout instead of holding the test.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in 20 s");
        }
        p.WaitForExit();
        // The streams end with the tool; a test thread may block on them, the frame loop is the app's.
        ((IAsyncResult)Task.WhenAll(output, error)).AsyncWaitHandle.WaitOne(20_000);
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {CompletedTask.Result(error)}");
        return CompletedTask.Result(output);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
        if (ownsDataDir) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
