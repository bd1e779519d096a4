using ModCompanion.Catalog;

namespace ModCompanion.Gallery;

/// <summary>The texts that tell the user what became of a save, in the display language, from the shipped string tables.</summary>
public static class SaveTexts
{
    public static string Saved(DisplayLanguage language) => ShippedTexts.For(language)["save.saved"];

    public static string NotSaved(DisplayLanguage language) => ShippedTexts.For(language)["save.failed"];

    public static string VideoClosedEarly(DisplayLanguage language) => ShippedTexts.For(language)["save.closed_early"];

    /// <summary>The same on the install offer: the install stays locked, and the bar is the other way.</summary>
    public static string VideoClosedEarlyForInstall(DisplayLanguage language) => ShippedTexts.For(language)["unlock.closed_early"];

    /// <summary>"Watch a video" pressed with no video ready, on a page that saves: the way on is its Save.</summary>
    public static string NoVideoForSave(DisplayLanguage language) => ShippedTexts.For(language)["save.no_video"];

    /// <summary>The same on the install offer: the way on is the add-on page's Download.</summary>
    public static string NoVideoForInstall(DisplayLanguage language) => ShippedTexts.For(language)["save.no_video_install"];

    /// <summary>What became of a save: a failed write says why, naming the album's folder; a picture that could not be read, just that.</summary>
    public static string For(SaveOutcome outcome, DisplayLanguage language) =>
        outcome.Saved ? Saved(language)
        : outcome.Cause is { } cause ? FailureTexts.For(language, FailedWrite.Picture, cause, PictureSaving.Album)
        : NotSaved(language);
}
