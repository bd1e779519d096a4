namespace ModCompanion.Engine.Core;

/// <summary>A clock that only moves when told to, so headless runs are exact and fast.</summary>
public sealed class ManualClock : IClock
{
    public long ElapsedTicks { get; private set; }

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by), "time only moves forward");
        ElapsedTicks += by.Ticks;
    }
}
