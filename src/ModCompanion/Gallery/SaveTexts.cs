using ModCompanion.Catalog;

namespace ModCompanion.Gallery;

/// <summary>The texts that tell the user what became of a save, in the display language.</summary>
public static class SaveTexts
{
    public static string Saved(DisplayLanguage language) => language switch
    {
        DisplayLanguage.Russian => "Сохранено в галерее",
        DisplayLanguage.Spanish => "Guardado en la galería",
        DisplayLanguage.Portuguese => "Salvo na Galeria",
        DisplayLanguage.Arabic => "تم الحفظ في المعرض",
        _ => "Saved to Gallery",
    };

    public static string NotSaved(DisplayLanguage language) => language switch
    {
        DisplayLanguage.Russian => "Не удалось сохранить картинку",
        DisplayLanguage.Spanish => "No se pudo guardar la imagen",
        DisplayLanguage.Portuguese => "Não foi possível salvar a imagem",
        DisplayLanguage.Arabic => "تعذّر حفظ الصورة",
        _ => "Could not save the picture",
    };

    public static string VideoClosedEarly(DisplayLanguage language) => language switch
    {
        DisplayLanguage.Russian => "Видео закрыто до конца — ничего не сохранено",
        DisplayLanguage.Spanish => "El vídeo se cerró antes del final: no se guardó nada",
        DisplayLanguage.Portuguese => "O vídeo foi fechado antes do fim: nada foi salvo",
        DisplayLanguage.Arabic => "أُغلق الفيديو قبل نهايته، فلم يُحفظ شيء",
        _ => "The video was closed before its end: nothing was saved",
    };

    public static string For(SaveOutcome outcome, DisplayLanguage language) => outcome.Saved ? Saved(language) : NotSaved(language);
}
