namespace ModCompanion.Engine.Logging;

public enum LogLevel
{
    Info,
    Error,
}
