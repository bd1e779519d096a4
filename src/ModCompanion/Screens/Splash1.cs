using ModCompanion.Engine.Core;

namespace ModCompanion.Screens;

/// <summary>Loads scene 2 after 5 s, at most once per run.</summary>
public sealed class Splash1 : Component
{
    public static int SceneNumber1 { get => LaunchState.Current.SplashScene1; set => LaunchState.Current.SplashScene1 = value; }

    protected override void OnFirstRun()
    {
        if (SceneNumber1 != 1) return;
        StartSequence(LoadLater());
    }

    private IEnumerable<Wait?> LoadLater()
    {
        yield return Wait.Seconds(5);
        SceneNumber1 = 2;
        Loop?.Scenes.Load(2);
    }
}
