namespace ModCompanion.Engine.Logging;

/// <summary>Keeps the lines in memory, for tests and for hosts that show them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogLine> lines = new();

    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add(new LogLine(level, message));
    }

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public IReadOnlyList<string> Messages
    {
        get { lock (lines) return lines.Select(l => l.Message).ToArray(); }
    }

    public void Clear()
    {
        lock (lines) lines.Clear();
    }
}
