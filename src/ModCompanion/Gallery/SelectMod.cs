using ModCompanion.Engine.Core;

namespace ModCompanion.Gallery;

/// <summary>Records the user's choice of mod, skin or wallpaper; choosing a skin or wallpaper also marks it as waiting to be saved.</summary>
public sealed class SelectMod : Component
{
    // The launch's choices, under the names the screens know them by.
    public static int MOD { get => LaunchState.Current.Mod; set => LaunchState.Current.Mod = value; }
    public static int SKIN { get => LaunchState.Current.Skin; set => LaunchState.Current.Skin = value; }
    public static int WALL { get => LaunchState.Current.Wall; set => LaunchState.Current.Wall = value; }

    // Back from a hand-off screen the main scene opens on the chosen add-on's page: the choice stands.
    protected override void OnFirstRun()
    {
        if (!LaunchState.Current.ResumeAtAddonPage) MOD = 1;
    }

    [LayoutApi]
    public void mod1() => MOD = 1;
    [LayoutApi]
    public void mod2() => MOD = 2;
    [LayoutApi]
    public void mod3() => MOD = 3;
    [LayoutApi]
    public void mod4() => MOD = 4;

    [LayoutApi]
    public void skin1() { SKIN = 1; SaveSkin.isSkin1 = true; }
    [LayoutApi]
    public void skin2() { SKIN = 2; SaveSkin.isSkin2 = true; }
    [LayoutApi]
    public void skin3() { SKIN = 3; SaveSkin.isSkin3 = true; }
    [LayoutApi]
    public void skin4() { SKIN = 4; SaveSkin.isSkin4 = true; }
    [LayoutApi]
    public void skin5() { SKIN = 5; SaveSkin.isSkin5 = true; }
    [LayoutApi]
    public void skin6() { SKIN = 6; SaveSkin.isSkin6 = true; }

    [LayoutApi]
    public void wall1() { WALL = 1; wallpaper.wall1 = true; }
    [LayoutApi]
    public void wall2() { WALL = 2; wallpaper.wall2 = true; }
}
