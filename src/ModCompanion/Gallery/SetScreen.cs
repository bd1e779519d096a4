using System.Globalization;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Gallery;

/// <summary>Shows the chosen mod's two pictures each time its panel is shown.</summary>
public sealed class SetScreen : Component
{
    [LayoutApi]
    public Image one = null!;
    [LayoutApi]
    public Image? one1;
    [LayoutApi]
    public Image? two;
    [LayoutApi]
    public Image? two1;

    protected override void OnActivate()
    {
        one.Object.SetActive(false);
        two?.Object.SetActive(false);
        one1?.Object.SetActive(false);
        two1?.Object.SetActive(false);
        if (SelectMod.MOD == 2)
        {
            one1?.Object.SetActive(true);
            two1?.Object.SetActive(true);
        }
        else if (SelectMod.MOD == 1)
        {
            one.Object.SetActive(true);
            two?.Object.SetActive(true);
        }
        // The chosen mod, named so that a reader of the log knows what the number is.
        Loop?.Log.Info("chosen mod: " + SelectMod.MOD.ToString(CultureInfo.InvariantCulture));
    }
}
