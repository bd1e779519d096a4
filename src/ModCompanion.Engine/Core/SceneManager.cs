using ModCompanion.Engine.Layout;

namespace ModCompanion.Engine.Core;

/// <summary>Holds the current scene; a requested load replaces it at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly FrameLoop loop;

    internal SceneManager(FrameLoop loop) => this.loop = loop;

    public ISceneSource? Source { get; set; }

    public Scene? Current { get; private set; }

    /// <summary>The scene number waiting to be loaded at the end of this frame, if any.</summary>
    public int? Pending { get; private set; }

    /// <summary>Asks for the scene of this number; it replaces the current one at the end of the frame.</summary>
    public void Load(int number)
    {
        if (Source is null || !Source.Contains(number))
        {
            loop.Log.Error($"scene {number} is not in the scene list");
            return;
        }
        Pending = number;
    }

    /// <summary>Replaces the current scene at once: for hosts starting up, not for components.</summary>
    public Scene LoadNow(int number)
    {
        if (Source is null) throw new InvalidOperationException("no scene list is set");
        var next = Source.Build(number, loop);
        Replace(next);
        return next;
    }

    /// <summary>Starts a scene built by hand (engine tests, benchmarks), replacing the current one.</summary>
    public void Show(Scene scene) => Replace(scene);

    internal void PerformPending()
    {
        if (Pending is not { } number) return;
        Pending = null;
        Scene next;
        try
        {
            next = Source!.Build(number, loop);
        }
        catch (LayoutException ex)
        {
            // Checked before anything is torn down: the current scene stays as it is.
            foreach (var e in ex.Errors) loop.Log.Error(e.ToString());
            return;
        }
        Replace(next);
    }

    private void Replace(Scene next)
    {
        var old = Current;
        Current = null;
        loop.Input.Reset();
        old?.Unload();
        loop.StopSequencesOfUnloaded();
        Current = next;
        next.Start();
    }
}
