/*
 * Checks when the frame loop asks its host for another frame: now, at a set time, or not before
 * the next input. AtRest builds a small scene and Settle runs it until it stops asking for frames,
 * so whatever a test changes afterwards is the cause of the new demand. A frame takes its time
 * from the manual clock, and MarkDrawn tells the loop that a pending draw is done, so tests call
 * it before they expect rest. Sequences, posted work and input then show which kind of demand they
 * raise and how long the host may sleep.
 */
using System.Numerics;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Tests;

public class FrameDemandTests
{
    private sealed class Mover : Component, IDragHandler
    {
        public void OnBeginDrag() { }
        /// <summary>
        /// Adds the movement as it arrives, so the final position is the sum of what the input
        /// passed on.
        /// </summary>
        public void OnDrag(float deltaX, float deltaY) => Object.LocalPosition += new Vector2(deltaX, deltaY);
        public void OnEndDrag() { }
    }

    /// <summary>
    /// Rounds instead of truncating, since a product of doubles can fall just below a whole tick;
    /// 0.5 s gives 5,000,000 ticks.
    /// </summary>
    private static long Ticks(double seconds) => (long)Math.Round(seconds * TimeSpan.TicksPerSecond);

    /// <summary>A rig with one label and one drag target, run and drawn until it is at rest.</summary>
    private static (Rig Rig, TextLabel Label, SceneObject Hidden) AtRest()
    {
        var rig = new Rig();
        var box = rig.Add("Box");
        box.Rect = RectPlacement.Default with { Size = new Vector2(400, 400) };
        box.AddComponent(new Image());
        box.AddComponent(new DragTarget());
        box.AddComponent(new Mover());
        var label = box.AddComponent(new TextLabel { Text = "0" });
        var hidden = rig.Add("Hidden", active: false);
        hidden.AddComponent(new TextLabel { Text = "off" });
        Settle(rig);
        return (rig, label, hidden);
    }

    private static void Settle(Rig rig)
    {
        // The limit of ten frames keeps a scene that never comes to rest from hanging the run; the
        // caller's check on NextFrame then fails instead.
        for (var i = 0; i < 10 && rig.Loop.NextFrame.Kind == FrameDemandKind.Now; i++)
        {
            rig.Frame();
            rig.Loop.MarkDrawn();
        }
    }

    [Fact]
    public void An_idle_scene_asks_for_no_frame_until_something_changes()
    {
        var (rig, label, hidden) = AtRest();
        Assert.Equal(FrameDemand.NextInput, rig.Loop.NextFrame);
        // Null means that no time is set at all, which differs from zero, the answer when a frame
        // is wanted at once.
        Assert.Null(rig.Loop.TimeUntilNextFrame());

        // Changes to what is not shown, or to the same value, draw nothing.
        hidden.Label!.Text = "still off";
        label.Text = "0";
        Assert.False(rig.Loop.NeedsDraw);
        Assert.Equal(FrameDemand.NextInput, rig.Loop.NextFrame);
    }

    /// <summary>
    /// These names must match the case labels in the test below: a name without a case changes
    /// nothing, so the check for Now fails.
    /// </summary>
    public static TheoryData<string> Changes => new() { "input", "label", "image fill", "activation", "posted work", "request" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_asks_for_a_frame_and_those_that_show_ask_for_a_draw(string change)
    {
        var (rig, label, hidden) = AtRest();
        var draws = true;
        switch (change)
        {
            // Input, posted work and a bare request need a frame to process them but alter nothing
            // visible, so they expect a frame without a draw.
            case "input": rig.Loop.Input.PointerMove(Vector2.Zero, Vector2.Zero); draws = false; break;
            case "label": label.Text = "1"; break;
            case "image fill": label.Object.Image!.FillAmount = 0.5f; break;
            case "activation": hidden.SetActive(true); break;
            case "posted work": rig.Loop.Queue.Post(() => { }); draws = false; break;
            case "request": rig.Loop.RequestFrame(); draws = false; break;
        }
        Assert.Equal(FrameDemand.Now, rig.Loop.NextFrame);
        Assert.Equal(TimeSpan.Zero, rig.Loop.TimeUntilNextFrame());
        Assert.Equal(draws, rig.Loop.NeedsDraw);
        rig.Frame();
        rig.Loop.MarkDrawn();
        Assert.Equal(FrameDemand.NextInput, rig.Loop.NextFrame); // one change, one frame
    }

    [Fact]
    public void A_press_and_a_drag_are_drawn_and_the_scene_rests_when_they_end()
    {
        var (rig, _, _) = AtRest();
        var box = rig.Scene.Find("Box")!;
        // The press point stays fixed while the box moves 10 a frame. After three moves it has
        // shifted 30, well inside its half width of 200, so the pointer is still over it.
        var at = box.WorldRect.Center;
        rig.Loop.Input.PointerDown(at);
        rig.Frame();
        for (var i = 0; i < 3; i++)
        {
            // Clears the draw left by the previous step, so that NeedsDraw after the frame can
            // only come from this move.
            rig.Loop.MarkDrawn();
            rig.Loop.Input.PointerMove(at, new Vector2(10, 0));
            Assert.Equal(FrameDemand.Now, rig.Loop.NextFrame);
            rig.Frame();
            Assert.True(rig.Loop.NeedsDraw, "each move of the drag is drawn");
        }
        rig.Loop.Input.PointerUp(at);
        Settle(rig);
        Assert.Equal(30, box.LocalPosition.X);
        Assert.Equal(FrameDemand.NextInput, rig.Loop.NextFrame);
    }

    [Fact]
    public void Sequences_ask_for_the_next_frame_their_due_time_or_a_poll_of_their_condition()
    {
        var (rig, label, _) = AtRest();
        var go = false;
        var s = label.Object.AddComponent(new Sequencer());
        IEnumerable<Wait?> Countdown()
        {
            yield return null;
            for (var left = 3; left > 0; left--)
            {
                label.Text = left.ToString();
                yield return Wait.Seconds(1);
            }
            yield return Wait.Until(() => go);
            label.Text = "go";
        }
        // Taken before the first frame, because the null wait costs one frame step (rig.Delta)
        // before the countdown proper begins.
        var started = rig.Loop.TimeTicks;
        s.Run(Countdown());
        Assert.Equal(FrameDemand.Now, rig.Loop.NextFrame); // a null wait: the next frame
        rig.Frame();
        rig.Loop.MarkDrawn();
        var tick = rig.Loop.TimeTicks;
        // The frame just run set the label to 3 and reached the one-second wait, so the due time
        // counts from that frame's time.
        Assert.Equal(FrameDemand.At(tick + Ticks(1)), rig.Loop.NextFrame);
        Assert.Equal(TimeSpan.FromSeconds(1), rig.Loop.TimeUntilNextFrame());
        rig.Clock.Advance(TimeSpan.FromSeconds(0.25)); // the clock runs on while the host waits
        Assert.Equal(TimeSpan.FromSeconds(0.75), rig.Loop.TimeUntilNextFrame());

        // Woken when due, each tick is drawn; then the condition is tested on the next frame and polled.
        for (var i = 0; i < 3; i++)
        {
            // Advances by exactly what the loop asks for: 0.75 s the first time, as 0.25 s has
            // already passed, then 1 s twice. RunFrame is called directly because rig.Frame would
            // add a step of its own.
            rig.Clock.Advance(rig.Loop.TimeUntilNextFrame()!.Value);
            rig.Loop.RunFrame();
            // The first two wake-ups write 2 and 1. The third leaves the countdown and starts
            // waiting on the condition without touching the label, so no draw is required there.
            Assert.True(rig.Loop.NeedsDraw || i == 2);
            rig.Loop.MarkDrawn();
        }
        Assert.Equal(started + Ticks(3), rig.Loop.TimeTicks - rig.Delta.Ticks);
        Assert.Equal(FrameDemand.Now, rig.Loop.NextFrame);
        rig.Frame();
        Assert.Equal(FrameDemand.At(rig.Loop.TimeTicks + rig.Loop.ConditionPollTicks), rig.Loop.NextFrame);
        go = true;
        rig.Frame();
        Assert.Equal("go", label.Text);
        rig.Loop.MarkDrawn();
        Assert.Equal(FrameDemand.NextInput, rig.Loop.NextFrame);
    }

    [Fact]
    public void A_sequence_waiting_two_seconds_asks_to_be_woken_in_two_seconds_and_wakes_on_time()
    {
        var (rig, label, _) = AtRest();
        var s = label.Object.AddComponent(new Sequencer());
        IEnumerable<Wait?> Later()
        {
            yield return Wait.Seconds(2);
            label.Text = "done";
        }
        // Run carries the sequence to its first wait at once: the two-second due time is checked
        // before any frame has run.
        s.Run(Later());
        Assert.Equal(FrameDemand.At(rig.Loop.TimeTicks + Ticks(2)), rig.Loop.NextFrame);
        Assert.Equal(TimeSpan.FromSeconds(2), rig.Loop.TimeUntilNextFrame());
        rig.Loop.RequestFrameAt(rig.Loop.TimeTicks + Ticks(0.5)); // an earlier request wins, then lapses
        Assert.Equal(TimeSpan.FromSeconds(0.5), rig.Loop.TimeUntilNextFrame());
        rig.Clock.Advance(TimeSpan.FromSeconds(0.5));
        rig.Loop.RunFrame();
        // The wait keeps its own due time: 2 s less the 0.5 s that passed. The lapsed request
        // neither restarts nor shortens it.
        Assert.Equal(TimeSpan.FromSeconds(1.5), rig.Loop.TimeUntilNextFrame());
    }

    [Fact]
    public void Time_spent_waiting_for_a_wake_up_counts_in_full_while_a_stall_is_capped()
    {
        var clock = new ManualClock();
        // The last argument caps how much time a late frame may add, here 250 ms.
        var loop = new FrameLoop(clock, new Log(new MemoryLogSink()), TimeSpan.FromMilliseconds(250));
        var scene = new Scene(loop, "t");
        loop.Scenes.Show(scene);
        var o = new SceneObject("o");
        scene.Root.AddChild(o);
        var s = o.AddComponent(new Sequencer());
        var steps = 0;
        IEnumerable<Wait?> Run()
        {
            yield return Wait.Seconds(2);
            steps++;
            yield return null;
            steps++;
        }
        s.Run(Run());
        loop.RunFrame();
        loop.MarkDrawn();
        clock.Advance(TimeSpan.FromSeconds(2)); // the host slept until the wake-up
        loop.RunFrame();
        Assert.Equal(1, steps);
        Assert.Equal(2.0, loop.Time, 6);
        // The null wait left the demand at Now, so the delay counts as a stall and adds only 0.25
        // s: 2.0 becomes 2.25.
        clock.Advance(TimeSpan.FromSeconds(5)); // a frame that was asked for now came 5 s late
        loop.RunFrame();
        Assert.Equal(2.25, loop.Time, 6);

        loop.MarkDrawn();
        Assert.Equal(FrameDemand.NextInput, loop.NextFrame);
        clock.Advance(TimeSpan.FromSeconds(60)); // a minute at rest, then a click
        loop.RunFrame();
        // Nothing was due during the rest, so the whole minute counts: 2.25 + 60 = 62.25.
        Assert.Equal(62.25, loop.Time, 6);
    }

    [Fact]
    public async Task Work_posted_from_another_thread_wakes_the_host_once_per_drain()
    {
        var rig = new Rig();
        var wakes = 0;
        // Wake runs on the posting thread, hence the interlocked count. The plain done++ is enough
        // below, as the posted actions run one after another in the frame that drains the queue.
        rig.Loop.Queue.Wake = () => Interlocked.Increment(ref wakes);
        var done = 0;
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => rig.Loop.Queue.Post(() => done++))));
        Assert.Equal(1, wakes);
        Assert.Equal(FrameDemand.Now, rig.Loop.NextFrame);
        rig.Frame();
        Assert.Equal(8, done);
        // The queue was emptied by the frame, so this post is the first of a new batch and wakes
        // the host again.
        rig.Loop.Queue.Post(() => done++);
        Assert.Equal(2, wakes);
    }
}
