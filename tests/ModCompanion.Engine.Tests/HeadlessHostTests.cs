using ModCompanion.Engine.Core;
using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;

namespace ModCompanion.Engine.Tests;

[Collection("launches")]
public class HeadlessHostTests : IDisposable
{
    public sealed class Tally : Component
    {
        public static int Launched = 0;

        protected override void OnFirstRun() => Launched++;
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
    private readonly ComponentRegistry registry = new ComponentRegistry().Register<Holder>().Register<Tally>();

    private SceneList Scenes()
    {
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

        host.Find("Panel/Cover").SetActive(true);
        var ex = Assert.Throws<InvalidOperationException>(() => host.Click("Panel/Go"));
        Assert.Contains("reached no button", ex.Message);
        Assert.Throws<InvalidOperationException>(() => host.Click("Panel/Cover")); // an image, not a button
        Assert.Equal(2, host.Get<Holder>("Controller").Presses);
    }

    [Fact]
    public void Each_launch_starts_from_process_start_values_and_only_one_runs_at_a_time()
    {
        using (var first = HeadlessHost.Launch(registry, Scenes()))
        {
            first.StepSeconds(0.5);
            Assert.Equal(1, Tally.Launched);
            Assert.Equal(0.5, first.Time, 9);
            Assert.Throws<InvalidOperationException>(() => HeadlessHost.Launch(registry, Scenes()));
        }
        using var second = HeadlessHost.Launch(registry, Scenes());
        Assert.Equal(0, Tally.Launched);
        second.Step();
        Assert.Equal(1, Tally.Launched);
    }

    public void Dispose() => Directory.Delete(dir, true);
}
