namespace ModCompanion.Engine.Core;

/// <summary>
/// Reads the outcome of a task that has already completed, as after <see cref="Wait.For(Task)"/>. The one sanctioned
/// way to read a task's result on the frame loop: it never blocks, because it refuses a task still running.
/// </summary>
public static class CompletedTask
{
    /// <summary>
    /// The task's result, or <paramref name="failed"/> given its error when it failed (null when it was
    /// cancelled).
    /// </summary>
    public static T ResultOr<T>(Task<T> task, Func<Exception?, T> failed)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!task.IsCompleted) throw new InvalidOperationException("the task is still running: wait for it with Wait.For first");
        return task.IsCompletedSuccessfully ? Result(task) : failed(task.Exception?.InnerException ?? task.Exception);
    }

    /// <summary>The result of a task that ran to its end; its exception when it failed or was cancelled.</summary>
    public static T Result<T>(Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!task.IsCompleted) throw new InvalidOperationException("the task is still running: wait for it with Wait.For first");
        // The task is complete, so this returns at once; the awaiter route rethrows the task's own exception.
#pragma warning disable RS0030
        return task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }
}
