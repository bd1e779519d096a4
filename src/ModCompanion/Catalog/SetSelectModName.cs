using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Catalog;

/// <summary>Puts the add-ons' English names on the mod-selection labels, each where the catalog's switch is exactly "1".</summary>
public sealed class SetSelectModName : Component
{
    [LayoutApi]
    public TextLabel Name1 = null!;
    [LayoutApi]
    public TextLabel Name2 = null!;

    protected override void OnFirstRun()
    {
        if (Localized.English(Loop) is { } english)
            Apply(ModCatalog.ModName1, ModCatalog.ModName2, Localized.Name(1, english), Localized.Name(2, english));
    }

    /// <summary>Each switch counts only when it is exactly "1"; the catalog is constant, so tests give their own.</summary>
    internal void Apply(string switch1, string switch2, string name1, string name2)
    {
        if (switch1 == "1") Name1.Text = name1;
        if (switch2 == "1") Name2.Text = name2;
    }
}
