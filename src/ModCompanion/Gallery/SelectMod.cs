using ModCompanion.Engine.Core;

namespace ModCompanion.Gallery;

/// <summary>Records the user's choice of mod, skin or wallpaper; choosing a skin or wallpaper also marks it as waiting to be saved.</summary>
public sealed class SelectMod : Component
{
    // The launch's choices, under the names the screens know them by.
    public static int MOD { get => LaunchState.Current.Mod; set => LaunchState.Current.Mod = value; }
    public static int SKIN { get => LaunchState.Current.Skin; set => LaunchState.Current.Skin = value; }
    public static int WALL { get => LaunchState.Current.Wall; set => LaunchState.Current.Wall = value; }

    protected override void OnFirstRun() => MOD = 1;

    public void mod1() => MOD = 1;
    public void mod2() => MOD = 2;
    public void mod3() => MOD = 3;
    public void mod4() => MOD = 4;

    public void skin1() { SKIN = 1; SaveSkin.isSkin1 = true; }
    public void skin2() { SKIN = 2; SaveSkin.isSkin2 = true; }
    public void skin3() { SKIN = 3; SaveSkin.isSkin3 = true; }
    public void skin4() { SKIN = 4; SaveSkin.isSkin4 = true; }
    public void skin5() { SKIN = 5; SaveSkin.isSkin5 = true; }
    public void skin6() { SKIN = 6; SaveSkin.isSkin6 = true; }

    public void wall1() { WALL = 1; wallpaper.wall1 = true; }
    public void wall2() { WALL = 2; wallpaper.wall2 = true; }
}
