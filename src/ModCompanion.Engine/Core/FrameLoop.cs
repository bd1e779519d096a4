using ModCompanion.Engine.Input;
using ModCompanion.Engine.Logging;

namespace ModCompanion.Engine.Core;

/// <summary>
/// Runs frames. One frame, in this order: work posted from other threads; input; first-run hooks; per-frame
/// hooks; timed sequences whose wait is over; a pending scene load. Drawing is the host's, after the frame.
/// </summary>
public sealed class FrameLoop
{
    private readonly List<Component> firstRun = new();
    private readonly List<Component> perFrame = new();
    private readonly List<TimedSequence> sequences = new();
    private Component[] buffer = new Component[64];
    private readonly TimeSpan? maxDelta;
    private long lastClock;
    private int loopThread = Environment.CurrentManagedThreadId;

    public FrameLoop(IClock clock, Log log, TimeSpan? maxDelta = null)
    {
        Clock = clock;
        Log = log;
        this.maxDelta = maxDelta;
        lastClock = clock.ElapsedTicks;
        Scenes = new SceneManager(this);
    }

    public IClock Clock { get; }

    public Log Log { get; }

    public InputState Input { get; } = new();

    public FrameQueue Queue { get; } = new();

    public Services Services { get; } = new();

    public SceneManager Scenes { get; }

    /// <summary>The number of the frame being run (1 for the first frame); 0 before any frame.</summary>
    public long FrameIndex { get; private set; }

    /// <summary>App time at the start of this frame, in 100 ns ticks.</summary>
    public long TimeTicks { get; private set; }

    public double Time => TimeTicks / (double)TimeSpan.TicksPerSecond;

    public double DeltaTime { get; private set; }

    public int SequenceCount => sequences.Count;

    /// <summary>Starts counting the next frame's delta from now, so time spent before the first frame is not app time.</summary>
    public void SyncClock() => lastClock = Clock.ElapsedTicks;

    public void RunFrame()
    {
        var now = Clock.ElapsedTicks;
        var delta = now - lastClock;
        lastClock = now;
        if (maxDelta is { } cap && delta > cap.Ticks) delta = cap.Ticks;
        TimeTicks += delta;
        DeltaTime = delta / (double)TimeSpan.TicksPerSecond;
        FrameIndex++;
        loopThread = Environment.CurrentManagedThreadId;

        Queue.Drain(Log);
        Input.Deliver(Scenes.Current?.Root);
        RunFirstRunHooks();
        RunPerFrameHooks();
        ResumeSequences();
        Scenes.PerformPending();
    }

    /// <summary>Whether the caller is on the thread that runs the frames.</summary>
    public bool IsLoopThread => Environment.CurrentManagedThreadId == loopThread;

    /// <summary>Runs the work now when called on the frame loop's thread, else posts it to the next frame.</summary>
    public void RunOrPost(Action work)
    {
        if (IsLoopThread) work();
        else Queue.Post(work);
    }

    internal TimedSequence StartSequence(Component owner, IEnumerator<Wait?> steps)
    {
        var sequence = new TimedSequence(owner, steps);
        if (sequence.Step(this)) sequences.Add(sequence);
        return sequence;
    }

    internal void OnComponentActivated(Component c)
    {
        if (!c.WantsFrames) return;
        if (!c.HasRun)
        {
            if (!c.InFirstRunQueue)
            {
                c.InFirstRunQueue = true;
                firstRun.Add(c);
            }
        }
        else if (!c.InFrameList)
        {
            c.InFrameList = true;
            perFrame.Add(c);
        }
    }

    internal void OnComponentDeactivated(Component c)
    {
        if (c.InFrameList)
        {
            c.InFrameList = false;
            perFrame.Remove(c);
        }
        // A sequence belongs to its component and ends with its object's activity.
        for (var i = 0; i < sequences.Count; i++)
            if (sequences[i].Owner == c) sequences[i].Stop();
    }

    internal void StopSequencesOfUnloaded()
    {
        foreach (var s in sequences)
            if (s.Owner.State == ComponentState.Destroyed) s.Stop();
        sequences.RemoveAll(static s => s.IsDone);
    }

    private void RunFirstRunHooks()
    {
        if (firstRun.Count == 0) return;
        var n = Snapshot(firstRun);
        firstRun.Clear();
        for (var i = 0; i < n; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            c.InFirstRunQueue = false;
            // Deactivated since it was queued: it is queued again when it next becomes active.
            if (c.State != ComponentState.Active || c.HasRun) continue;
            c.RunFirst();
            if (c.State == ComponentState.Active && !c.InFrameList)
            {
                c.InFrameList = true;
                perFrame.Add(c);
            }
        }
    }

    private void RunPerFrameHooks()
    {
        if (perFrame.Count == 0) return;
        var n = Snapshot(perFrame);
        for (var i = 0; i < n; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            if (c.State == ComponentState.Active) c.RunFrame();
        }
    }

    private void ResumeSequences()
    {
        var n = sequences.Count;
        var anyDone = false;
        for (var i = 0; i < n; i++)
        {
            var s = sequences[i];
            if (s.IsReady(this)) s.Step(this);
            anyDone |= s.IsDone;
        }
        if (anyDone || sequences.Count > n) sequences.RemoveAll(static s => s.IsDone);
    }

    private int Snapshot(List<Component> list)
    {
        if (buffer.Length < list.Count) buffer = new Component[Math.Max(list.Count, buffer.Length * 2)];
        list.CopyTo(buffer);
        return list.Count;
    }
}
