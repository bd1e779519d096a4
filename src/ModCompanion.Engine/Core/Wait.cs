namespace ModCompanion.Engine.Core;

/// <summary>
/// What a timed sequence yields to pause: a span of app time, a condition tested once per frame, or a task
/// done off the frame loop. Yielding <c>null</c> waits for the next frame.
/// </summary>
public sealed class Wait
{
    private Wait(long ticks, Func<bool>? condition, Task? task)
    {
        Ticks = ticks;
        Condition = condition;
        Task = task;
    }

    /// <summary>The span of app time, in 100 ns ticks, for a timed wait.</summary>
    public long Ticks { get; }

    /// <summary>The condition for a conditional wait; null for a timed one.</summary>
    public Func<bool>? Condition { get; }

    /// <summary>The task for a wait on work done elsewhere; null for the other kinds.</summary>
    public Task? Task { get; }

    public static Wait Seconds(double seconds)
    {
        if (double.IsNaN(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        // Whole ticks, so that repeated waits add up exactly (100 waits of 0.05 s are 5 s, not 4.9999).
        return new Wait((long)Math.Round(seconds * TimeSpan.TicksPerSecond), null, null);
    }

    public static Wait Until(Func<bool> condition) => new(0, condition ?? throw new ArgumentNullException(nameof(condition)), null);

    /// <summary>
    /// Waits for the task to complete (in any way: run to the end, failed or cancelled). Its completion posts
    /// to the frame loop, which wakes the loop and resumes the sequence on that frame; nothing is polled.
    /// </summary>
    public static Wait For(Task task) => new(0, null, task ?? throw new ArgumentNullException(nameof(task)));

    /// <summary>
    /// Waits for the task to complete, or for this much app time to pass, whichever comes first: the
    /// sequence then tells which by the task's state.
    /// </summary>
    public static Wait For(Task task, double timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(task);
        return new Wait(Seconds(timeoutSeconds).Ticks, null, task) { HasTimeout = true };
    }

    /// <summary>Whether a task wait also ends after <see cref="Ticks"/> of app time.</summary>
    public bool HasTimeout { get; private init; }
}
