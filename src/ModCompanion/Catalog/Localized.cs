namespace ModCompanion.Catalog;

/// <summary>The add-on names and descriptions, looked up by add-on and display language.</summary>
public static class Localized
{
    public static string Name(int mod, DisplayLanguage language) => (mod, language) switch
    {
        (1, DisplayLanguage.Russian) => ModCatalog.ModName1RU,
        (1, DisplayLanguage.Spanish) => ModCatalog.ModName1ESP,
        (1, DisplayLanguage.Portuguese) => ModCatalog.ModName1POR,
        (1, DisplayLanguage.Arabic) => ModCatalog.ModName1ARA,
        (1, _) => ModCatalog.ModName1EN,
        (2, DisplayLanguage.Russian) => ModCatalog.ModName2RU,
        (2, DisplayLanguage.Spanish) => ModCatalog.ModName2ESP,
        (2, DisplayLanguage.Portuguese) => ModCatalog.ModName2POR,
        (2, DisplayLanguage.Arabic) => ModCatalog.ModName2ARA,
        (2, _) => ModCatalog.ModName2EN,
        _ => throw new ArgumentOutOfRangeException(nameof(mod), "the catalog names mods 1 and 2"),
    };

    public static string Description(int mod, DisplayLanguage language) => (mod, language) switch
    {
        (1, DisplayLanguage.Russian) => ModCatalog.AboutModeRU1,
        (1, DisplayLanguage.Spanish) => ModCatalog.AboutModeSpanish1,
        (1, DisplayLanguage.Portuguese) => ModCatalog.AboutModePortuguese1,
        (1, DisplayLanguage.Arabic) => ModCatalog.AboutModeArabic1,
        (1, _) => ModCatalog.AboutModeEN1,
        (2, DisplayLanguage.Russian) => ModCatalog.AboutModeRU2,
        (2, DisplayLanguage.Spanish) => ModCatalog.AboutModeSpanish2,
        (2, DisplayLanguage.Portuguese) => ModCatalog.AboutModePortuguese2,
        (2, DisplayLanguage.Arabic) => ModCatalog.AboutModeArabic2,
        (2, _) => ModCatalog.AboutModeEN2,
        _ => throw new ArgumentOutOfRangeException(nameof(mod), "the catalog describes mods 1 and 2"),
    };
}
