using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_activation_first_run_frames_then_deactivation_and_destruction()
    {
        var rig = new Rig();
        var journal = new List<string>();
        var o = rig.Add("o");
        o.AddComponent(new Recorder { Journal = journal });
        Assert.Equal(new[] { "r:activate" }, journal); // inside the activation call
        rig.Frame(2);
        o.SetActive(false);
        o.SetActive(true);
        rig.Frame();
        rig.Loop.Scenes.Show(new Scene(rig.Loop, "next"));
        Assert.Equal(new[]
        {
            "r:activate", "r:first", "r:frame", "r:frame", "r:deactivate", "r:activate", "r:frame", "r:deactivate", "r:destroy",
        }, journal);
    }

    [Fact]
    public void Active_in_hierarchy_needs_every_ancestor_and_hooks_follow_it()
    {
        var rig = new Rig();
        var journal = new List<string>();
        var parent = rig.Add("p", active: false);
        var child = rig.Add("c", parent);
        child.AddComponent(new Recorder { Journal = journal });
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        rig.Frame();
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        rig.Frame();
        child.SetActive(false);
        parent.SetActive(false);
        child.SetActive(true); // still inactive: its parent is
        Assert.Equal(new[] { "r:activate", "r:first", "r:frame", "r:deactivate" }, journal);
        Assert.Equal("p/c", child.Path);
    }

    [Fact]
    public void First_run_waits_for_a_frame_on_which_the_object_is_active()
    {
        var rig = new Rig();
        var journal = new List<string>();
        var o = rig.Add("o");
        o.AddComponent(new Recorder { Journal = journal });
        o.SetActive(false);
        rig.Frame(3);
        Assert.Equal(new[] { "r:activate", "r:deactivate" }, journal);
        o.SetActive(true);
        rig.Frame();
        Assert.Equal(new[] { "r:activate", "r:deactivate", "r:activate", "r:first", "r:frame" }, journal);
    }

    [Fact]
    public void A_component_activated_by_a_frame_hook_first_runs_on_the_next_frame()
    {
        var rig = new Rig();
        var journal = new List<string>();
        var later = rig.Add("later", active: false);
        later.AddComponent(new Recorder { Journal = journal, Tag = "b" });
        var a = rig.Add("a");
        a.AddComponent(new Recorder { Journal = journal, Tag = "a", OnFrameAction = () => later.SetActive(true) });
        rig.Frame();
        Assert.Equal(new[] { "a:activate", "a:first", "a:frame", "b:activate" }, journal);
        rig.Frame();
        Assert.Equal(new[] { "b:first", "a:frame", "b:frame" }, journal.Skip(4));
    }

    [Fact]
    public void Illegal_lifecycle_moves_throw()
    {
        var rig = new Rig();
        var o = rig.Add("o");
        var r = o.AddComponent(new Recorder());
        Assert.Throws<InvalidOperationException>(() => r.Activate());
        rig.Loop.Scenes.Show(new Scene(rig.Loop, "next"));
        Assert.Equal(ComponentState.Destroyed, r.State);
        Assert.Throws<InvalidOperationException>(() => r.Activate());
        Assert.Throws<InvalidOperationException>(() => r.Destroy());
        Assert.Throws<InvalidOperationException>(() => new SceneObject("x").AddComponent(r));
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        var rig = new Rig();
        var journal = new List<string>();
        rig.Add("bad").AddComponent(new Recorder { Tag = "bad", OnFrameAction = () => throw new InvalidOperationException("boom") });
        rig.Add("good").AddComponent(new Recorder { Journal = journal, Tag = "good" });
        rig.Frame(2);
        Assert.Equal(2, journal.Count(j => j == "good:frame"));
        Assert.Contains(rig.Sink.Messages, m => m.Contains("Recorder.OnFrame on 'bad' failed: InvalidOperationException: boom"));
    }

    private sealed class JournalledScenes(List<string> journal) : ISceneSource
    {
        public bool Contains(int number) => true;

        public Scene Build(int number, FrameLoop loop)
        {
            journal.Add("load");
            return new Scene(loop, "next", number);
        }
    }

    private static IEnumerable<Wait?> WaitThenWrite(List<string> journal)
    {
        yield return Wait.Seconds(0.02);
        journal.Add("sequence");
    }

    [Fact]
    public void One_frame_runs_posted_work_input_first_runs_frames_sequences_then_the_scene_load()
    {
        var rig = new Rig();
        var journal = new List<string>();
        rig.Loop.Scenes.Source = new JournalledScenes(journal);
        var old = rig.Add("old");
        old.AddComponent(new Recorder { Journal = journal, Tag = "old" });
        var button = rig.Add("button");
        button.Rect = RectPlacement.Fill;
        button.AddComponent(new Button()).AddBinding(new ButtonBinding(() => journal.Add("click"), "click"));
        old.AddComponent(new Sequencer()).Run(WaitThenWrite(journal)); // resumes on the second frame from now
        rig.Frame();
        journal.Clear();

        // Everything that a frame does, due in the same frame, handed over in the reverse of the frame's order.
        rig.Loop.Scenes.Load(1);
        var fresh = rig.Add("fresh");
        fresh.AddComponent(new Recorder { Journal = journal, Tag = "fresh" });
        var centre = RectPlacement.Canvas.Center;
        rig.Loop.Input.PointerDown(centre);
        rig.Loop.Input.PointerUp(centre);
        rig.Loop.Queue.Post(() => journal.Add("posted"));
        journal.Clear(); // the activation hook ran inside AddComponent
        rig.Frame();

        Assert.Equal(new[]
        {
            "posted", "click", "fresh:first", "old:frame", "fresh:frame", "sequence",
            "load", "old:deactivate", "fresh:deactivate", "old:destroy", "fresh:destroy",
        }, journal);
        Assert.Equal("next", rig.Loop.Scenes.Current!.Name);
    }
}
