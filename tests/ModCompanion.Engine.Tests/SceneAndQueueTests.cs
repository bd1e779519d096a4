/*
 * Checks what the frame loop does at frame boundaries: when a requested scene replaces the current
 * one, and when posted work runs. TwoScenes supplies scenes whose Counter components report to a
 * Seen object registered as a service of the loop, so the counts carry over from one scene to the
 * next. The queue tests read FrameIndex inside the posted work to tell which frame ran it.
 */
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;

namespace ModCompanion.Engine.Tests;

public class SceneAndQueueTests
{
    /// <summary>What the counters of one launch saw: a service of its loop, so it outlives scene loads.</summary>
    public sealed class Seen
    {
        public int Loads;
        public readonly List<string> Events = new();
    }

    public sealed class Counter : Component
    {
        /// <summary>
        /// The count goes up when a frame first runs the component, not when the scene is built, so
        /// a test needs a frame after a load before Loads changes.
        /// </summary>
        protected override void OnFirstRun() => Loop!.Services.Get<Seen>().Loads++;

        protected override void OnDestroy() => Loop!.Services.Get<Seen>().Events.Add("destroyed " + Object.Name);
    }

    private sealed class TwoScenes : ISceneSource
    {
        public bool Contains(int number) => number is 1 or 2 or 3;

        public Scene Build(int number, FrameLoop loop)
        {
            // Contains accepts 3 while Build throws for it, which gives a scene that is on the
            // list but cannot be built.
            if (number == 3) throw new LayoutException(new[] { new LayoutError("broken.yaml", 4, "A", "unknown component 'X'") });
            var s = new Scene(loop, "scene" + number, number);
            var o = new SceneObject("holder" + number);
            s.Root.AddChild(o);
            o.AddComponent(new Counter());
            return s;
        }
    }

    [Fact]
    public void A_scene_load_happens_at_the_end_of_the_frame_runs_destruction_hooks_and_keeps_the_launch_state()
    {
        var rig = new Rig();
        var seen = new Seen();
        rig.Loop.Services.Add(seen);
        rig.Loop.Scenes.Source = new TwoScenes();
        rig.Loop.Scenes.LoadNow(1);
        rig.Frame();
        Assert.Equal(1, seen.Loads);

        rig.Loop.Scenes.Load(2);
        Assert.Equal("scene1", rig.Loop.Scenes.Current!.Name); // not before the frame ends
        rig.Frame();
        Assert.Equal("scene2", rig.Loop.Scenes.Current!.Name);
        Assert.Equal(new[] { "destroyed holder1" }, seen.Events);
        // scene2 came in as the previous frame ended, so its Counter needs this further frame for
        // its first run. Loads then goes from 1 to 2 in the same Seen.
        rig.Frame();
        Assert.Equal(2, seen.Loads); // survived the load

        // Contains rejects 7, so the refusal is logged by the call itself and no frame is needed
        // to see it.
        rig.Loop.Scenes.Load(7);
        Assert.Contains("scene 7 is not in the scene list", rig.Sink.Messages);

        // A scene that fails its checks is logged and changes nothing: the current one goes on as it was.
        var current = rig.Loop.Scenes.Current;
        // This number passes Contains and fails in Build, so the error is looked for after a frame
        // has tried the load.
        rig.Loop.Scenes.Load(3);
        rig.Frame();
        Assert.Contains("broken.yaml:4: A: unknown component 'X'", rig.Sink.Messages);
        Assert.Same(current, rig.Loop.Scenes.Current);
        Assert.Equal(new[] { "destroyed holder1" }, seen.Events);
        Assert.Equal(ComponentState.Active, current.Find("holder2")!.GetComponent<Counter>()!.State);
        // A failed load leaves no request behind that a later frame would try again.
        Assert.Null(rig.Loop.Scenes.Pending);
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_frame_loop_at_the_next_frame()
    {
        var rig = new Rig();
        int? ranOn = null;
        long? ranInFrame = null;
        // Awaiting the task makes sure the post has happened before the next check, so a null
        // ranOn means the work was queued and not run on the posting thread.
        await Task.Run(() => rig.Loop.Queue.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranInFrame = rig.Loop.FrameIndex;
        }));
        Assert.Null(ranOn);
        // Read after the await, because the test may continue on a different thread from the one
        // it began on. The frame runs on this one.
        var loopThread = Environment.CurrentManagedThreadId;
        rig.Frame();
        Assert.Equal(loopThread, ranOn);
        Assert.Equal(1, ranInFrame);
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame()
    {
        var rig = new Rig();
        var frames = new List<long>();
        // The outer work runs in frame 1 and posts the inner while the queue is being drained. The
        // inner must then report 2; a drain that went on until the queue was empty would give 1
        // and 1, and work that reposts itself would never let the frame end.
        rig.Loop.Queue.Post(() =>
        {
            frames.Add(rig.Loop.FrameIndex);
            rig.Loop.Queue.Post(() => frames.Add(rig.Loop.FrameIndex));
        });
        rig.Frame(2);
        Assert.Equal(new long[] { 1, 2 }, frames);
    }
}
