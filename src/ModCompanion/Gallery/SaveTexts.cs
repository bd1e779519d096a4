using ModCompanion.Catalog;

namespace ModCompanion.Gallery;

/// <summary>The texts that tell the user what became of a save, in the display language, from the shipped string tables.</summary>
public static class SaveTexts
{
    public static string Saved(DisplayLanguage language) => ShippedTexts.For(language)["save.saved"];

    public static string NotSaved(DisplayLanguage language) => ShippedTexts.For(language)["save.failed"];

    public static string VideoClosedEarly(DisplayLanguage language) => ShippedTexts.For(language)["save.closed_early"];

    public static string For(SaveOutcome outcome, DisplayLanguage language) => outcome.Saved ? Saved(language) : NotSaved(language);
}
