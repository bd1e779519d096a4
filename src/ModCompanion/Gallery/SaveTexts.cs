using ModCompanion.Catalog;

namespace ModCompanion.Gallery;

/// <summary>The texts that tell the user what became of a save, in the display language, from the shipped string tables.</summary>
public static class SaveTexts
{
    public static string Saved(DisplayLanguage language) => ShippedTexts.For(language)["save.saved"];

    public static string NotSaved(DisplayLanguage language) => ShippedTexts.For(language)["save.failed"];

    public static string VideoClosedEarly(DisplayLanguage language) => ShippedTexts.For(language)["save.closed_early"];

    /// <summary>"Watch a video" pressed with no video ready, on a page that saves: the way on is its Save.</summary>
    public static string NoVideoForSave(DisplayLanguage language) => language switch
    {
        DisplayLanguage.Russian => "Видео сейчас нет: попробуйте чуть позже или нажмите «Сохранить», чтобы сохранить сразу",
        DisplayLanguage.Spanish => "Ahora no hay vídeo: inténtalo en un momento o pulsa Guardar para guardarlo ya",
        DisplayLanguage.Portuguese => "Não há vídeo agora: tente daqui a pouco ou toque em Salvar para salvar já",
        DisplayLanguage.Arabic => "لا يوجد فيديو الآن: حاول بعد قليل أو اضغط «حفظ» للحفظ فورًا",
        _ => "No video is ready right now: try again in a moment, or press Save to save it at once",
    };

    /// <summary>The same on the install offer: the way on is the add-on page's Download.</summary>
    public static string NoVideoForInstall(DisplayLanguage language) => language switch
    {
        DisplayLanguage.Russian => "Видео сейчас нет: попробуйте чуть позже или установите через «Скачать» на странице дополнения",
        DisplayLanguage.Spanish => "Ahora no hay vídeo: inténtalo en un momento o instala con Descargar en la página del complemento",
        DisplayLanguage.Portuguese => "Não há vídeo agora: tente daqui a pouco ou instale com Baixar na página do complemento",
        DisplayLanguage.Arabic => "لا يوجد فيديو الآن: حاول بعد قليل أو ثبّت عبر «تنزيل» في صفحة الإضافة",
        _ => "No video is ready right now: try again in a moment, or install with Download on the add-on's page",
    };

    /// <summary>What became of a save: a failed write says why, naming the album's folder; a picture that could not be read, just that.</summary>
    public static string For(SaveOutcome outcome, DisplayLanguage language) =>
        outcome.Saved ? Saved(language)
        : outcome.Cause is { } cause ? FailureTexts.For(language, FailedWrite.Picture, cause, PictureSaving.Album)
        : NotSaved(language);
}
