using ModCompanion.Engine.Core;

namespace ModCompanion.Screens;

/// <summary>Loads scene 1 after 5 s, at most once per run.</summary>
public sealed class Splash : Component
{
    public static int SceneNumber { get => LaunchState.Current.SplashScene; set => LaunchState.Current.SplashScene = value; }

    protected override void OnFirstRun()
    {
        if (SceneNumber != 0) return;
        StartSequence(LoadLater());
    }

    private IEnumerable<Wait?> LoadLater()
    {
        yield return Wait.Seconds(5);
        SceneNumber = 1;
        Loop?.Scenes.Load(1);
    }
}
