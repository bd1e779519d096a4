using System.Diagnostics;

namespace ModCompanion.Engine.Core;

/// <summary>Real elapsed time since the clock was made.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public long ElapsedTicks => Stopwatch.GetElapsedTime(start).Ticks;
}
