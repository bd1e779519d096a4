/*
 * Launches whole scenes without a window and drives them by object path and by time step. Scenes
 * writes a layout and a scene list to a temporary folder, and HeadlessHost.Launch builds a running
 * loop from them with the shared registry. One test clicks through the hit test; the other runs
 * two launches side by side to show that services and the current loop belong to a launch, not to
 * the registry or the process.
 */
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;

namespace ModCompanion.Engine.Tests;

public class HeadlessHostTests : IDisposable
{
    /// <summary>A launch's own state, made by the registry's launch hook.</summary>
    public sealed class Runs
    {
        public int Started;
    }

    public sealed class Tally : Component
    {
        /// <summary>
        /// Counts through the loop's services, so the number lands in the launch that owns this
        /// component.
        /// </summary>
        protected override void OnFirstRun() => Loop!.Services.Get<Runs>().Started++;
    }

    private const string Layout = """
        objects:
          - name: Controller
            components:
              - type: Holder
                fields: {Label: Panel/Caption, Panel: Panel}
              - type: Tally
          - name: Panel
            rect: {stretch: true}
            children:
              - name: Go
                rect: {x: 0, y: 0, w: 400, h: 200}
                image: {color: "#303030"}
                button:
                  - {target: Controller, component: Holder, handler: Press}
              - name: Caption
                rect: {x: 0, y: 400, w: 400, h: 100}
                text: Hello
              - name: Cover
                active: false
                rect: {x: 0, y: 0, w: 600, h: 600}
                image: {color: "#000000"}
        """;

    private readonly string dir = Directory.CreateTempSubdirectory("host").FullName;
    /// <summary>
    /// The hook makes a new Runs for the loop it is given; one shared instance would mix the counts
    /// of launches that use this registry.
    /// </summary>
    private readonly ComponentRegistry registry = new ComponentRegistry().Register<Holder>().Register<Tally>()
        .OnLaunch(static loop => loop.Services.Add(new Runs()));

    private SceneList Scenes()
    {
        // Both files go in one folder because the list names its layout by a relative path.
        File.WriteAllText(Path.Combine(dir, "main.yaml"), Layout);
        File.WriteAllText(Path.Combine(dir, "list.yaml"), "scenes:\n  0: main.yaml\n");
        return SceneList.Load(Path.Combine(dir, "list.yaml"));
    }

    [Fact]
    public void Click_by_path_goes_through_the_hit_test_and_refuses_a_covered_button()
    {
        using var host = HeadlessHost.Launch(registry, Scenes());
        host.Step();
        host.Click("Panel/Go");
        host.Click("Panel/Go");
        Assert.Equal(2, host.Get<Holder>("Controller").Presses);

        // Cover comes after Go among the children and its 600 x 600 area takes in the 400 x 200
        // button, so it now catches the click.
        host.Find("Panel/Cover").SetActive(true);
        var ex = Assert.Throws<InvalidOperationException>(() => host.Click("Panel/Go"));
        Assert.Contains("reached no button", ex.Message);
        Assert.Throws<InvalidOperationException>(() => host.Click("Panel/Cover")); // an image, not a button
        Assert.Equal(2, host.Get<Holder>("Controller").Presses);
    }

    [Fact]
    public void Each_launch_has_state_of_its_own_and_launches_may_run_at_once()
    {
        using var first = HeadlessHost.Launch(registry, Scenes());
        Assert.Same(first.Loop, FrameLoop.Current); // the flow that launched it
        first.StepSeconds(0.5);
        // Half a second in 50 frames means 10 ms a step.
        Assert.Equal((0.5, 50L), (first.Time, first.Loop.FrameIndex)); // one frame a step, with the launch current
        using (var second = HeadlessHost.Launch(registry, Scenes()))
        {
            Assert.Same(second.Loop, FrameLoop.Current);
            Assert.Equal(0, second.Loop.Services.Get<Runs>().Started);
            second.Step();
            Assert.Equal(1, second.Loop.Services.Get<Runs>().Started);
            // A frame is its own launch's, whichever launch the flow started last.
            FrameLoop? inFrame = null;
            first.Loop.Queue.Post(() => inFrame = FrameLoop.Current);
            // Stepping makes the first loop current only for the length of its frame; the second
            // is current again afterwards.
            first.Step();
            Assert.Same(first.Loop, inFrame);
            Assert.Same(second.Loop, FrameLoop.Current);
        }
        Assert.Null(FrameLoop.Current); // the launch that ended is no longer current
        Assert.Equal(1, first.Loop.Services.Get<Runs>().Started);
    }

    public void Dispose() => Directory.Delete(dir, true);
}
