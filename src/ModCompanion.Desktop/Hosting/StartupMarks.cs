using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace ModCompanion.Desktop.Hosting;

/// <summary>When each piece of start-up work finished, in milliseconds since Main, for the first frame's log line.</summary>
public sealed class StartupMarks
{
    private readonly Stopwatch since;
    // Of a class, not a tuple: a list of tuples is compiled when first used, and the first mark is on the main thread.
    private readonly List<Entry> marks = new();

    private sealed record Entry(string Name, double Ms);

    public StartupMarks(Stopwatch since) => this.since = since;

    public double ElapsedMs => since.Elapsed.TotalMilliseconds;

    /// <summary>Records that a piece of work is done now; safe from any thread.</summary>
    public void Mark(string name)
    {
        var ms = ElapsedMs;
        lock (marks) marks.Add(new Entry(name, ms));
    }

    /// <summary>Adds a detail of the last mark, shown in brackets after it.</summary>
    public void Note(string detail)
    {
        lock (marks)
        {
            if (marks.Count > 0) marks[^1] = marks[^1] with { Name = marks[^1].Name + $" ({detail})" };
        }
    }

    public override string ToString()
    {
        var line = new StringBuilder();
        lock (marks)
        {
            foreach (var (name, ms) in marks)
            {
                var at = name.IndexOf(" (", StringComparison.Ordinal);
                var label = at < 0 ? name : name[..at];
                var detail = at < 0 ? "" : name[at..];
                line.Append(CultureInfo.InvariantCulture, $"{(line.Length > 0 ? ", " : "")}{label} {ms:0}{detail}");
            }
        }
        return line.ToString();
    }
}
