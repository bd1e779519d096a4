namespace ModCompanion.Catalog;

/// <summary>The app's texts that follow the language rule, looked up by display language.</summary>
public static class Localized
{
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

    public static string Install(DisplayLanguage language) => language switch
    {
        DisplayLanguage.Russian => "Установить",
        DisplayLanguage.Spanish => "Instalar",
        DisplayLanguage.Portuguese => "Instale",
        DisplayLanguage.Arabic => "تثبيت",
        _ => "Install",
    };

    public static string SavedToGallery(DisplayLanguage language) => language switch
    {
        DisplayLanguage.Russian => "Загружено в галерею",
        DisplayLanguage.Spanish => "Guardado en la galería",
        DisplayLanguage.Portuguese => "Salvo na Galeria",
        DisplayLanguage.Arabic => "تم الحفظ في المعرض",
        _ => "Saved to Gallery",
    };
}
