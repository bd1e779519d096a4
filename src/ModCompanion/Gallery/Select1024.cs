using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Gallery;

/// <summary>Shows one picture for the chosen mod (1 to 4) each time its panel is shown.</summary>
public sealed class Select1024 : Component
{
    [LayoutApi]
    public Image a1024 = null!, b1024 = null!, c1024 = null!, d1024 = null!;

    protected override void OnActivate()
    {
        Image[] pictures = { a1024, b1024, c1024, d1024 };
        foreach (var p in pictures) p.Object.SetActive(false);
        if (SelectMod.MOD is >= 1 and <= 4) pictures[SelectMod.MOD - 1].Object.SetActive(true);
    }
}
