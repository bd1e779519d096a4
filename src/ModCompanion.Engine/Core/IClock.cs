namespace ModCompanion.Engine.Core;

/// <summary>A monotonic time source, in ticks of 100 ns, handed to the frame loop.</summary>
public interface IClock
{
    long ElapsedTicks { get; }
}
