using ModCompanion.Catalog;

namespace ModCompanion.Gallery;

/// <summary>The skin pack's name and its six skins' names, in the five languages the pack carries, from the shipped string tables.</summary>
public static class SkinPackTexts
{
    /// <summary>The game's language files for each display language.</summary>
    public static IReadOnlyList<(DisplayLanguage Language, string Code)> Languages => new[]
    {
        (DisplayLanguage.English, "en_US"),
        (DisplayLanguage.Russian, "ru_RU"),
        (DisplayLanguage.Spanish, "es_ES"),
        (DisplayLanguage.Portuguese, "pt_BR"),
        (DisplayLanguage.Arabic, "ar_SA"),
    };

    public static string PackName(DisplayLanguage language) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, ShippedTexts.For(language)["skinpack.name"], $"{ModCatalog.AppName1} {ModCatalog.AppName2}");

    /// <summary>Skin n's name (1 to 6), as the skins grid shows it.</summary>
    public static string SkinName(int skin, DisplayLanguage language) => ShippedTexts.For(language)[skin switch
    {
        1 => "skin1.name",
        2 => "skin2.name",
        3 => "skin3.name",
        4 => "skin4.name",
        5 => "skin5.name",
        6 => "skin6.name",
        _ => throw new ArgumentOutOfRangeException(nameof(skin), "the pack holds skins 1 to 6"),
    }];
}
