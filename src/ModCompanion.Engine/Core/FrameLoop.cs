using ModCompanion.Engine.Input;
using ModCompanion.Engine.Logging;

namespace ModCompanion.Engine.Core;

/// <summary>
/// Runs frames. One frame, in this order: work posted from other threads; input; first-run hooks; per-frame
/// hooks; timed sequences whose wait is over; a pending scene load. Drawing is the host's, after the frame.
/// </summary>
/// <remarks>
/// Frames on demand: after a frame, <see cref="NextFrame"/> says when the engine next needs one (now, at an app
/// time, or on the next input or posted work), and <see cref="NeedsDraw"/> whether what is drawn changed. A
/// window host runs frames and draws only then; a headless host steps regardless. Scene objects, images,
/// labels and buttons mark the frame for drawing themselves. Code that animates on its own (not through a
/// timed sequence) calls <see cref="Invalidate"/> when what it draws changed and <see cref="RequestFrame"/>
/// on every frame while it moves, so the next frame comes at the host's frame cap; it stops asking when it
/// stops moving. Per-frame hooks run on every frame that runs, but do not by themselves ask for frames.
/// </remarks>
public sealed class FrameLoop
{
    // Per logical flow, not per process: launches side by side in one process each see their own.
    private static readonly AsyncLocal<FrameLoop?> current = new();

    private readonly List<Component> firstRun = new();
    private readonly List<Component> perFrame = new();
    private readonly List<TimedSequence> sequences = new();
    private Component[] buffer = new Component[64];
    private readonly TimeSpan? maxDelta;
    private long lastClock;
    private int loopThread = Environment.CurrentManagedThreadId;
    private bool frameRequested;
    private long requestedAt = long.MaxValue;
    // How much later than asked the next frame may come before its delta counts as a stall (waiting for a
    // timed wake-up or for input is app time like any other).
    private long expectedGap;

    public FrameLoop(IClock clock, Log log, TimeSpan? maxDelta = null)
    {
        Clock = clock;
        Log = log;
        this.maxDelta = maxDelta;
        lastClock = clock.ElapsedTicks;
        Scenes = new SceneManager(this);
    }

    /// <summary>
    /// The loop of the launch that the running code belongs to: the loop whose frame is running, else the one
    /// the host made current for the flow that started the launch; null where no launch runs. It follows the
    /// logical flow (awaits and work started from it included), so launches side by side stay apart.
    /// </summary>
    public static FrameLoop? Current => current.Value;

    /// <summary>Makes this loop the current one for the calling flow; the host calls it when it starts a launch.</summary>
    public void MakeCurrent() => current.Value = this;

    /// <summary>Clears the calling flow's current loop if it is this one (the host calls it when a launch ends).</summary>
    public void ClearCurrent()
    {
        if (ReferenceEquals(current.Value, this)) current.Value = null;
    }

    public IClock Clock { get; }

    public Log Log { get; }

    public InputState Input { get; } = new();

    public FrameQueue Queue { get; } = new();

    public Services Services { get; } = new();

    public SceneManager Scenes { get; }

    /// <summary>
    /// The canvas the scenes are laid out on, in layout units: 1080 x 1920 unless the host gives its window's
    /// (see <see cref="UI.CanvasMapping.CanvasFor"/>). A change moves everything stretched or anchored, and
    /// switches objects with a wide placement when the canvas gains or loses room for two columns.
    /// </summary>
    public System.Numerics.Vector2 Canvas
    {
        get => canvas;
        set
        {
            if (canvas == value || !(value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y))) return;
            canvas = value;
            Invalidate();
        }
    }

    public UI.RectF CanvasRect => new(0, 0, canvas.X, canvas.Y);

    /// <summary>Whether the canvas has room for two reference columns side by side: objects then take their wide placement.</summary>
    public bool IsWide => canvas.X >= 2 * UI.RectPlacement.CanvasWidth;

    private System.Numerics.Vector2 canvas = new(UI.RectPlacement.CanvasWidth, UI.RectPlacement.CanvasHeight);

    /// <summary>The number of the frame being run (1 for the first frame); 0 before any frame.</summary>
    public long FrameIndex { get; private set; }

    /// <summary>App time at the start of this frame, in 100 ns ticks.</summary>
    public long TimeTicks { get; private set; }

    public double Time => TimeTicks / (double)TimeSpan.TicksPerSecond;

    public double DeltaTime { get; private set; }

    public int SequenceCount => sequences.Count;

    /// <summary>The components whose timed sequences are still running (for checks that none outlives its object).</summary>
    public IEnumerable<Component> SequenceOwners => sequences.Where(static s => !s.IsDone).Select(static s => s.Owner);

    /// <summary>
    /// How often a sequence waiting on a condition is tested when nothing else asks for a frame, in ticks.
    /// Conditions are also tested on the frame after they are yielded and on every frame that runs anyway, and
    /// the flags they wait on are set by input and posted callbacks, which run frames: the poll is a backstop.
    /// </summary>
    public long ConditionPollTicks { get; set; } = TimeSpan.TicksPerSecond / 10;

    /// <summary>True when something drawn changed since the host last drew (and before the first draw).</summary>
    public bool NeedsDraw { get; private set; } = true;

    /// <summary>Marks what is drawn as changed: the host draws after the next frame (asking for one if needed).</summary>
    public void Invalidate() => NeedsDraw = true;

    /// <summary>The host calls this once it has drawn the scene.</summary>
    public void MarkDrawn() => NeedsDraw = false;

    /// <summary>Asks for one more frame as soon as the host can run it; an animation asks on every frame it moves.</summary>
    public void RequestFrame() => frameRequested = true;

    /// <summary>Asks for a frame once app time reaches this (in ticks), even if nothing else needs one.</summary>
    public void RequestFrameAt(long timeTicks)
    {
        if (timeTicks < requestedAt) requestedAt = timeTicks;
    }

    /// <summary>When the engine next needs a frame, as of now: asked after a frame (or before the first).</summary>
    public FrameDemand NextFrame => Demand(NeedsDraw);

    private FrameDemand Demand(bool undrawn)
    {
        if (undrawn || frameRequested || Queue.Count > 0 || Input.HasQueued || firstRun.Count > 0 || Scenes.Pending is not null)
            return FrameDemand.Now;
        var at = requestedAt;
        for (var i = 0; i < sequences.Count; i++)
        {
            var due = sequences[i].DueTicks(this);
            if (due < at) at = due;
        }
        if (at == long.MaxValue) return FrameDemand.NextInput;
        return at <= TimeTicks ? FrameDemand.Now : FrameDemand.At(at);
    }

    /// <summary>
    /// How long the host may wait on its clock before the next frame: zero for now, null for "until input or
    /// posted work arrives" (the host must then wake on <see cref="FrameQueue.Wake"/>).
    /// </summary>
    public TimeSpan? TimeUntilNextFrame()
    {
        var demand = NextFrame;
        switch (demand.Kind)
        {
            case FrameDemandKind.Now:
                return TimeSpan.Zero;
            case FrameDemandKind.NextInput:
                return null;
            default:
                // App time runs with the clock from the last frame on.
                var left = demand.AtTicks - TimeTicks - (Clock.ElapsedTicks - lastClock);
                return TimeSpan.FromTicks(Math.Max(0, left));
        }
    }

    /// <summary>
    /// Starts counting the next frame's delta from now, so time spent before the first frame is not app time;
    /// called by the host on the thread that will run the frames, which it makes the loop's thread.
    /// </summary>
    public void SyncClock()
    {
        lastClock = Clock.ElapsedTicks;
        loopThread = Environment.CurrentManagedThreadId;
    }

    public void RunFrame()
    {
        // Whatever thread runs the frame, the code in it belongs to this launch. Setting the value only when it
        // changes keeps a frame of the usual host (whose flow already has it) free of allocations.
        var outer = current.Value;
        if (ReferenceEquals(outer, this))
        {
            RunFrameSteps();
            return;
        }
        current.Value = this;
        try
        {
            RunFrameSteps();
        }
        finally
        {
            current.Value = outer;
        }
    }

    private void RunFrameSteps()
    {
        var now = Clock.ElapsedTicks;
        var delta = now - lastClock;
        lastClock = now;
        if (maxDelta is { } cap && delta - expectedGap > cap.Ticks) delta = expectedGap + cap.Ticks;
        TimeTicks += delta;
        frameRequested = false;
        if (requestedAt <= TimeTicks) requestedAt = long.MaxValue;
        DeltaTime = delta / (double)TimeSpan.TicksPerSecond;
        FrameIndex++;
        loopThread = Environment.CurrentManagedThreadId;

        Queue.Drain(Log);
        Input.Deliver(Scenes.Current?.Root);
        RunFirstRunHooks();
        RunPerFrameHooks();
        ResumeSequences();
        Scenes.PerformPending();
        Input.AfterFrame(Scenes.Current?.Root, this);
        if (maxDelta is not null) expectedGap = ExpectedGap();
    }

    private long ExpectedGap()
    {
        // The host draws right after this frame: an undrawn change needs no further frame.
        var demand = Demand(undrawn: false);
        return demand.Kind switch
        {
            FrameDemandKind.Now => 0,
            FrameDemandKind.At => Math.Max(0, demand.AtTicks - TimeTicks),
            _ => long.MaxValue / 4,
        };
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
