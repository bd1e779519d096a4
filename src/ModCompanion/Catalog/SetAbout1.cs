using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;
using ModCompanion.Gallery;

namespace ModCompanion.Catalog;

/// <summary>Puts the chosen add-on's description, in the user's language, on its label each time its panel is shown.</summary>
public sealed class SetAbout1 : Component
{
    [LayoutApi]
    public TextLabel AboutMode = null!;

    protected override void OnActivate()
    {
        var mod = SelectMod.MOD;
        if (mod is not (1 or 2)) return;
        if (Localized.Current(Loop) is { } table) AboutMode.Text = Localized.Description(mod, table);
    }
}
