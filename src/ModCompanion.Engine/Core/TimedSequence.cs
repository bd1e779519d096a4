namespace ModCompanion.Engine.Core;

/// <summary>A running iterator of waits, owned by the component that started it.</summary>
public sealed class TimedSequence
{
    private readonly IEnumerator<Wait?> steps;
    private Wait? wait;
    private long resumeAt;
    private long lastStepFrame;
    private bool stepping;
    // Set on the frame loop by the completion of the task the current wait is for.
    private bool taskDone;

    internal TimedSequence(Component owner, IEnumerator<Wait?> steps)
    {
        Owner = owner;
        this.steps = steps;
    }

    public Component Owner { get; }

    /// <summary>True once the sequence ran its last step or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        // A step may end its own sequence (by deactivating its object): the iterator is disposed once that
        // step has returned, never while it runs.
        if (!stepping) steps.Dispose();
    }

    /// <summary>Runs one step, up to the next wait; returns false when the sequence ended.</summary>
    internal bool Step(FrameLoop loop)
    {
        lastStepFrame = loop.FrameIndex;
        bool more;
        stepping = true;
        try
        {
            more = steps.MoveNext();
        }
        catch (Exception ex)
        {
            loop.Log.Error($"timed sequence of {Owner.GetType().Name} on '{Owner.Object.Path}' failed: {ex.GetType().Name}: {ex.Message}");
            more = false;
        }
        finally
        {
            stepping = false;
        }
        if (IsDone)
        {
            steps.Dispose();
            return false;
        }
        if (!more)
        {
            Stop();
            return false;
        }
        wait = steps.Current;
        taskDone = false;
        if (wait is { Task: { } task })
            WakeOnCompletion(loop, wait, task);
        if (wait is { Condition: null } && (wait.Task is null || wait.HasTimeout))
            resumeAt = loop.TimeTicks + wait.Ticks;
        return true;
    }

    private void WakeOnCompletion(FrameLoop loop, Wait awaited, Task task)
    {
        // The completion posts to the frame loop, which makes the host run the next frame; a completion that
        // came before the yield posts at once, so the sequence still resumes on a later frame, never this one.
        task.ContinueWith(_ => loop.Queue.Post(() =>
        {
            if (!IsDone && ReferenceEquals(wait, awaited)) taskDone = true;
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The app time at which this sequence next needs a frame (at or before now: the next frame).</summary>
    internal long DueTicks(FrameLoop loop)
    {
        if (IsDone) return long.MaxValue;
        if (wait is null) return loop.TimeTicks;
        // A task wait needs no frame until its completion has been posted (which asks for one itself).
        if (wait.Task is not null) return taskDone ? loop.TimeTicks : wait.HasTimeout ? resumeAt : long.MaxValue;
        // A condition may turn true on any frame; frames that run anyway test it, the poll covers the rest.
        if (wait.Condition is not null) return loop.TimeTicks + (lastStepFrame >= loop.FrameIndex ? 0 : loop.ConditionPollTicks);
        return resumeAt;
    }

    /// <summary>Whether the wait is over on this frame. Never on the frame that yielded the wait.</summary>
    internal bool IsReady(FrameLoop loop)
    {
        if (IsDone || lastStepFrame >= loop.FrameIndex) return false;
        if (wait is null) return true;
        if (wait.Task is not null) return taskDone || (wait.HasTimeout && loop.TimeTicks >= resumeAt);
        if (wait.Condition is { } condition)
        {
            try
            {
                return condition();
            }
            catch (Exception ex)
            {
                loop.Log.Error($"wait condition of {Owner.GetType().Name} on '{Owner.Object.Path}' failed: {ex.GetType().Name}: {ex.Message}");
                Stop();
                return false;
            }
        }
        return loop.TimeTicks >= resumeAt;
    }
}
