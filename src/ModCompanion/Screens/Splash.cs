namespace ModCompanion.Screens;

/// <summary>Loads scene 1 after 5 s, at most once per run.</summary>
public sealed class Splash() : SplashLoad(scene: 1)
{
    public static int SceneNumber { get => LaunchState.Current.SplashScene; set => LaunchState.Current.SplashScene = value; }

    protected override int Counter { get => SceneNumber; set => SceneNumber = value; }
}
