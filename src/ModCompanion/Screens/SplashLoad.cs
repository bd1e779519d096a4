using ModCompanion.Engine.Core;

namespace ModCompanion.Screens;

/// <summary>
/// A splash that loads scene N 5 s after it first runs, at most once per run: its counter of the run stands
/// at N - 1 until the first of its kind loads the scene, then at N, and from then on every one does nothing.
/// </summary>
public abstract class SplashLoad : Component
{
    private readonly int scene;

    protected SplashLoad(int scene) => this.scene = scene;

    /// <summary>The run's counter of this kind of splash.</summary>
    protected abstract int Counter { get; set; }

    protected override void OnFirstRun()
    {
        if (Counter != scene - 1) return;
        StartSequence(LoadLater());
    }

    private IEnumerable<Wait?> LoadLater()
    {
        yield return Wait.Seconds(5);
        Counter = scene;
        Loop?.Scenes.Load(scene);
    }
}
