using System.Globalization;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Gallery;

/// <summary>Shows the chosen skin's picture, or else the chosen wallpaper's, each time its panel is shown.</summary>
public sealed class SetSkinImage : Component
{
    [LayoutApi]
    public Image one1 = null!, one2 = null!, one3 = null!, one4 = null!, one5 = null!, one6 = null!;
    [LayoutApi]
    public Image wall1 = null!, wall2 = null!;

    protected override void OnActivate()
    {
        Image[] skins = { one1, one2, one3, one4, one5, one6 };
        foreach (var s in skins) s.Object.SetActive(false);
        wall1.Object.SetActive(false);
        wall2.Object.SetActive(false);
        // Once a skin has been chosen, it wins over any wallpaper.
        if (SelectMod.SKIN is >= 1 and <= 6) skins[SelectMod.SKIN - 1].Object.SetActive(true);
        else if (SelectMod.WALL == 2) wall2.Object.SetActive(true);
        else if (SelectMod.WALL == 1) wall1.Object.SetActive(true);
        // The chosen mod, named so that a reader of the log knows what the number is.
        Loop?.Log.Info("chosen mod: " + SelectMod.MOD.ToString(CultureInfo.InvariantCulture));
    }
}
