using System.Numerics;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;

namespace ModCompanion.Engine.Hosting;

/// <summary>
/// Runs scenes with no window on a manual clock stepped by a fixed delta: for tests and benchmarks. Presses go
/// through the same hit test as the window's. Each launch has its own loop and state, made afresh: launches
/// may run side by side in one process.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private bool disposed;

    private HeadlessHost(TimeSpan frameDelta)
    {
        FrameDelta = frameDelta;
        Clock = new ManualClock();
        LogSink = new MemoryLogSink();
        Loop = new FrameLoop(Clock, new Log(LogSink));
    }

    public TimeSpan FrameDelta { get; }

    public ManualClock Clock { get; }

    public FrameLoop Loop { get; }

    public MemoryLogSink LogSink { get; }

    public IReadOnlyList<string> LogLines => LogSink.Messages;

    public Scene Scene => Loop.Scenes.Current ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>
    /// Starts a launch: a new loop made current for the calling flow, the registry's launch state made,
    /// services set up by <paramref name="configure"/>, the start scene loaded and started. No frame has run yet.
    /// </summary>
    public static HeadlessHost Launch(ComponentRegistry registry, SceneList scenes, Action<FrameLoop>? configure = null, TimeSpan? frameDelta = null)
    {
        var host = Begin(registry, frameDelta);
        try
        {
            // The scenes' string tables serve the code's texts too.
            if (scenes.Strings is { } strings) host.Loop.Services.Add(strings);
            configure?.Invoke(host.Loop);
            host.Loop.Scenes.Source = new LayoutSceneSource(scenes, registry);
            host.Loop.Scenes.LoadNow(scenes.Start);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>Starts a launch around a scene built by the caller (given the host's loop).</summary>
    public static HeadlessHost Launch(ComponentRegistry registry, Func<FrameLoop, Scene> build, Action<FrameLoop>? configure = null, TimeSpan? frameDelta = null)
    {
        var host = Begin(registry, frameDelta);
        try
        {
            configure?.Invoke(host.Loop);
            host.Loop.Scenes.Show(build(host.Loop));
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    private static HeadlessHost Begin(ComponentRegistry registry, TimeSpan? frameDelta)
    {
        var host = new HeadlessHost(frameDelta ?? TimeSpan.FromMilliseconds(10));
        host.Loop.MakeCurrent();
        registry.BeginLaunch(host.Loop);
        return host;
    }

    public double Time => Loop.Time;

    /// <summary>Runs frames, moving the clock by the frame delta before each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameDelta);
            Loop.RunFrame();
        }
    }

    /// <summary>Runs frames until at least this much app time has passed.</summary>
    public void StepSeconds(double seconds)
    {
        var until = Loop.TimeTicks + (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
        while (Loop.TimeTicks < until) Step();
    }

    /// <summary>Runs frames until the condition holds; fails after the given app time.</summary>
    public void StepUntil(Func<bool> condition, double timeoutSeconds = 60)
    {
        var until = Loop.TimeTicks + (long)Math.Round(timeoutSeconds * TimeSpan.TicksPerSecond);
        while (!condition())
        {
            if (Loop.TimeTicks >= until) throw new TimeoutException($"the condition did not hold within {timeoutSeconds} s of app time");
            Step();
        }
    }

    public SceneObject Find(string path) =>
        Scene.Find(path) ?? throw new KeyNotFoundException($"no object at '{path}' in scene '{Scene.Name}'");

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new KeyNotFoundException($"'{path}' has no {typeof(T).Name}");

    /// <summary>
    /// Presses and releases the pointer at the centre of the object and runs one frame. Throws when the click
    /// did not reach that object's button (it is inactive, or something else lies on top).
    /// </summary>
    public void Click(string path)
    {
        var target = Find(path);
        if (!target.ActiveInHierarchy) throw new InvalidOperationException($"'{path}' is not active, so it cannot be clicked");
        var at = target.WorldRect.Center;
        ClickAt(at);
        if (Loop.Input.LastClicked is not { } got || got.Object != target)
            throw new InvalidOperationException($"the click at the centre of '{path}' reached {(Loop.Input.LastClicked is { } b ? $"'{b.Object.Path}'" : "no button")}");
    }

    /// <summary>Presses and releases at a point of the canvas (layout units) and runs one frame.</summary>
    public void ClickAt(Vector2 at)
    {
        Loop.Input.PointerDown(at);
        Loop.Input.PointerUp(at);
        Step();
    }

    /// <summary>Presses the back key and runs one frame.</summary>
    public void PressBack()
    {
        Loop.Input.BackKey();
        Step();
    }

    /// <summary>Drags from the centre of the object by this many pixels (x right, y up) in the given number of moves, a frame each.</summary>
    public void Drag(string path, float dx, float dy, int moves = 4)
    {
        var from = Find(path).WorldRect.Center;
        Loop.Input.PointerDown(from);
        Step();
        var step = new Vector2(dx, dy) / moves;
        var at = from;
        for (var i = 0; i < moves; i++)
        {
            at += step;
            Loop.Input.PointerMove(at, step);
            Step();
        }
        Loop.Input.PointerUp(at);
        Step();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Loop.ClearCurrent();
    }
}
