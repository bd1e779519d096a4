namespace ModCompanion.Screens;

/// <summary>Loads scene 2 after 5 s, at most once per run.</summary>
public sealed class Splash1() : SplashLoad(scene: 2)
{
    public static int SceneNumber1 { get => LaunchState.Current.SplashScene1; set => LaunchState.Current.SplashScene1 = value; }

    protected override int Counter { get => SceneNumber1; set => SceneNumber1 = value; }
}
