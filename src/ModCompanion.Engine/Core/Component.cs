using System.Collections.Concurrent;
using System.Reflection;

namespace ModCompanion.Engine.Core;

/// <summary>
/// Behaviour attached to one scene object. The hooks run on the frame loop: on activation (every time the
/// object becomes active in the hierarchy, inside that call), first run (once, on the first frame the object
/// is active, before the first per-frame hook), per frame, on deactivation and on destruction.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, bool> FrameHooked = new();

    private SceneObject? owner;

    public SceneObject Object => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public bool IsAttached => owner is not null;

    public ComponentState State { get; private set; } = ComponentState.Created;

    /// <summary>True once the first-run hook has run.</summary>
    public bool HasRun { get; internal set; }

    /// <summary>The frame loop that runs this component's scene; null while detached from a running scene.</summary>
    public FrameLoop? Loop => owner?.Scene?.Loop;

    /// <summary>Whether this component wants first-run or per-frame calls at all (lets the loop skip pure data).</summary>
    internal bool WantsFrames => FrameHooked.GetOrAdd(GetType(), static t =>
        Overrides(t, nameof(OnFirstRun)) || Overrides(t, nameof(OnFrame)));

    internal bool InFirstRunQueue { get; set; }

    internal bool InFrameList { get; set; }

    protected virtual void OnActivate() { }

    protected virtual void OnFirstRun() { }

    protected virtual void OnFrame() { }

    protected virtual void OnDeactivate() { }

    protected virtual void OnDestroy() { }

    /// <summary>
    /// Starts a timed sequence on this component: its first step runs now, up to its first wait. It ends when
    /// this component's object is deactivated or destroyed. Returns null (and logs) when the object is inactive.
    /// </summary>
    public TimedSequence? StartSequence(IEnumerable<Wait?> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var loop = Loop;
        if (loop is null || State != ComponentState.Active)
        {
            loop?.Log.Error($"cannot start a timed sequence on {GetType().Name}: '{owner?.Path}' is not active");
            return null;
        }
        return loop.StartSequence(this, routine.GetEnumerator());
    }

    internal void Attach(SceneObject target)
    {
        if (owner is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{owner.Path}'");
        owner = target;
    }

    internal void Activate()
    {
        Move(ComponentState.Active);
        Loop?.OnComponentActivated(this);
        Guard(OnActivate, nameof(OnActivate));
    }

    internal void Deactivate()
    {
        Move(ComponentState.Inactive);
        Loop?.OnComponentDeactivated(this);
        Guard(OnDeactivate, nameof(OnDeactivate));
    }

    internal void Destroy()
    {
        if (State == ComponentState.Active) Deactivate();
        Move(ComponentState.Destroyed);
        Guard(OnDestroy, nameof(OnDestroy));
    }

    internal void RunFirst()
    {
        HasRun = true;
        Guard(OnFirstRun, nameof(OnFirstRun));
    }

    // The hot path: called without a delegate, so a steady frame allocates nothing.
    internal void RunFrame()
    {
        try
        {
            OnFrame();
        }
        catch (Exception ex) when (Loop is not null)
        {
            Report(ex, nameof(OnFrame));
        }
    }

    private void Move(ComponentState next)
    {
        var legal = (State, next) switch
        {
            (ComponentState.Created, ComponentState.Active) => true,
            (ComponentState.Inactive, ComponentState.Active) => true,
            (ComponentState.Active, ComponentState.Inactive) => true,
            (ComponentState.Created or ComponentState.Inactive, ComponentState.Destroyed) => true,
            _ => false,
        };
        if (!legal)
            throw new InvalidOperationException($"{GetType().Name} on '{owner?.Path}' cannot move from {State} to {next}");
        State = next;
    }

    private void Guard(Action hook, string name)
    {
        // A failing hook is logged and the frame goes on: nothing throws to the user.
        try
        {
            hook();
        }
        catch (Exception ex) when (Loop is not null)
        {
            Report(ex, name);
        }
    }

    private void Report(Exception ex, string hook)
    {
        if (ex is TargetInvocationException { InnerException: { } inner }) ex = inner;
        Loop?.Log.Error($"{GetType().Name}.{hook} on '{owner?.Path}' failed: {ex.GetType().Name}: {ex.Message}");
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
