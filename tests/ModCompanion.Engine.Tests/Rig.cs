/*
 * Drives the engine by hand: time moves by one fixed Delta per frame, so a test can work out on
 * which frame something must happen. The scene is shown in the constructor, so objects can be
 * added at once.
 */
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;

namespace ModCompanion.Engine.Tests;

/// <summary>A bare frame loop on a manual clock with one started scene, for engine tests.</summary>
public sealed class Rig
{
    public Rig(double frameSeconds = 0.01)
    {
        Delta = TimeSpan.FromSeconds(frameSeconds);
        // Clock and Sink are set by property initialisers, which run before this body.
        Loop = new FrameLoop(Clock, new Log(Sink));
        Scene = new Scene(Loop, "test");
        Loop.Scenes.Show(Scene);
    }

    public TimeSpan Delta { get; }

    public ManualClock Clock { get; } = new();

    public MemoryLogSink Sink { get; } = new();

    public FrameLoop Loop { get; }

    public Scene Scene { get; }

    public SceneObject Add(string name, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(name, active);
        (parent ?? Scene.Root).AddChild(o);
        return o;
    }

    public void Frame(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            // Time moves first, so frame n runs at n times Delta.
            Clock.Advance(Delta);
            Loop.RunFrame();
        }
    }
}
