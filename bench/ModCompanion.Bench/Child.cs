using System.Diagnostics;
using System.Globalization;

namespace ModCompanion.Bench;

/// <summary>A program under measurement: its output collected line by line, its CPU time and resident memory read from /proc.</summary>
public sealed class Child : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();

    public Child(string dll, params string[] args) : this(dll, null, args)
    {
    }

    /// <summary>The program with these environment variables set over the bench's own.</summary>
    public Child(string dll, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        Started = Stopwatch.StartNew();
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Runs from just before the process was started.</summary>
    public Stopwatch Started { get; }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public string[] Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    /// <summary>Milliseconds from the start at which each line arrived, for start-up timing.</summary>
    public List<double> Arrivals { get; } = new();

    private void Add(string? line)
    {
        if (line is null) return;
        lock (lines)
        {
            lines.Add(line);
            Arrivals.Add(Started.Elapsed.TotalMilliseconds);
        }
    }

    public int Count(Func<string, bool> match) => Lines.Count(match);

    /// <summary>Waits for a line; returns it with the time it arrived (ms since start).</summary>
    public (string Line, double AtMs) WaitFor(Func<string, bool> match, double seconds = 60)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            lock (lines)
            {
                for (var i = 0; i < lines.Count; i++)
                    if (match(lines[i])) return (lines[i], Arrivals[i]);
            }
            if (process.HasExited && sw.Elapsed.TotalSeconds > 1) break;
            Thread.Sleep(5);
        }
        throw new TimeoutException("no awaited line; the program printed:\n" + string.Join("\n", Lines.TakeLast(30)));
    }

    /// <summary>Waits until at least n lines match.</summary>
    public bool WaitForCount(Func<string, bool> match, int n, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (Count(match) >= n) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>User and system CPU time so far, in seconds.</summary>
    public double CpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/{Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime, in clock ticks of 1/100 s.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>Resident memory now, in MiB.</summary>
    public double ResidentMiB()
    {
        foreach (var line in File.ReadLines($"/proc/{Id}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    public void WaitForExit(double seconds = 60)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds))) throw new TimeoutException("the program did not exit:\n" + string.Join("\n", Lines.TakeLast(30)));
        process.WaitForExit();
    }

    private bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
