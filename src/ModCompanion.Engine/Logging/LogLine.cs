namespace ModCompanion.Engine.Logging;

public readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => $"{(Level == LogLevel.Error ? "error" : "info")}: {Message}";
}
