using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Catalog;

/// <summary>Puts the add-ons' English names on the mod-selection labels, each where the catalog's switch is exactly "1".</summary>
public sealed class SetSelectModName : Component
{
    public TextLabel Name1 = null!;
    public TextLabel Name2 = null!;

    protected override void OnFirstRun()
    {
        if (ModCatalog.ModName1 == "1") Name1.Text = ModCatalog.ModName1EN;
        if (ModCatalog.ModName2 == "1") Name2.Text = ModCatalog.ModName2EN;
    }
}
