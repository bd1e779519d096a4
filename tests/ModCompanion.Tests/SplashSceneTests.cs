using ModCompanion.Engine.Hosting;
using ModCompanion.Engine.Layout;
using ModCompanion.Screens;

namespace ModCompanion.Tests;

public class SplashSceneTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("splash").FullName;

    [Fact]
    public void Each_splash_loads_its_scene_once_per_run_however_many_copies_first_run()
    {
        void Scene(int n, string components) => File.WriteAllText(Path.Combine(dir, $"s{n}.yaml"),
            $"objects:\n  - name: Holder\n    components: [{components}]\n");
        Scene(0, "{type: Splash}, {type: Splash}");
        // The splash of the scene before comes last in each later scene: were it to load again, its load would win.
        Scene(1, "{type: Splash1}, {type: Splash}");
        Scene(2, "{type: Splash1}, {type: Splash}, {type: MyAppStart}, {type: ad}");
        File.WriteAllText(Path.Combine(dir, "list.yaml"), "scenes:\n  0: s0.yaml\n  1: s1.yaml\n  2: s2.yaml\n");
        using var host = HeadlessHost.Launch(AppComponents.Register(new ComponentRegistry()), SceneList.Load(Path.Combine(dir, "list.yaml")));
        host.StepSeconds(4.9);
        Assert.Equal(0, host.Scene.Number);
        host.StepSeconds(0.2);
        Assert.Equal(1, host.Scene.Number); // both copies loaded scene 1
        Assert.Equal((1, 1), (Splash.SceneNumber, Splash1.SceneNumber1));
        host.StepSeconds(5.1);
        Assert.Equal(2, host.Scene.Number); // the splash in scene 1 did nothing
        var last = host.Scene;
        host.StepSeconds(20);
        Assert.Same(last, host.Scene); // and neither splash in scene 2 loaded anything, not even scene 2 again
        Assert.Equal(2, Splash1.SceneNumber1);
    }

    public void Dispose() => Directory.Delete(dir, true);
}
