using ModCompanion.Platform;

namespace ModCompanion.Catalog;

/// <summary>
/// The sentences that tell why a file could not be written, in the five display languages: the cause a user
/// can act on and what to do; {0} is the folder's name (the screen offers Open folder beside it). Never an
/// exception's text: that goes to the log.
/// </summary>
public static class FailureTexts
{
    public static string For(DisplayLanguage language, FailedWrite what, FailureCause cause, string folder) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Template(language, what, cause), folder);

    private static string Template(DisplayLanguage language, FailedWrite what, FailureCause cause) => (language, what, cause) switch
    {
        (DisplayLanguage.Russian, FailedWrite.Addon, FailureCause.NoSpace) => "Не удалось сохранить дополнение: на диске с папкой «{0}» нет места. Освободите место и попробуйте снова.",
        (DisplayLanguage.Russian, FailedWrite.Addon, FailureCause.NoPermission) => "Не удалось сохранить дополнение: приложению нельзя писать в папку «{0}». Проверьте права на неё и попробуйте снова.",
        (DisplayLanguage.Russian, FailedWrite.Addon, FailureCause.Changed) => "Не удалось сохранить дополнение: папка «{0}» изменилась во время записи. Попробуйте снова.",
        (DisplayLanguage.Russian, FailedWrite.Addon, _) => "Не удалось сохранить дополнение в папку «{0}». Попробуйте снова; подробности — в журнале приложения.",
        (DisplayLanguage.Russian, FailedWrite.SkinPack, FailureCause.NoSpace) => "Не удалось сохранить набор скинов: на диске с папкой «{0}» нет места. Освободите место и попробуйте снова.",
        (DisplayLanguage.Russian, FailedWrite.SkinPack, FailureCause.NoPermission) => "Не удалось сохранить набор скинов: приложению нельзя писать в папку «{0}». Проверьте права на неё и попробуйте снова.",
        (DisplayLanguage.Russian, FailedWrite.SkinPack, FailureCause.Changed) => "Не удалось сохранить набор скинов: папка «{0}» изменилась во время записи. Попробуйте снова.",
        (DisplayLanguage.Russian, FailedWrite.SkinPack, _) => "Не удалось сохранить набор скинов в папку «{0}». Попробуйте снова; подробности — в журнале приложения.",
        (DisplayLanguage.Russian, FailedWrite.Picture, FailureCause.NoSpace) => "Картинка не сохранена: на диске с папкой «{0}» нет места. Освободите место и попробуйте снова.",
        (DisplayLanguage.Russian, FailedWrite.Picture, FailureCause.NoPermission) => "Картинка не сохранена: приложению нельзя писать в папку «{0}». Проверьте права на неё.",
        (DisplayLanguage.Russian, FailedWrite.Picture, FailureCause.Changed) => "Картинка не сохранена: папка «{0}» изменилась во время записи. Попробуйте снова.",
        (DisplayLanguage.Russian, FailedWrite.Picture, _) => "Картинка не сохранена в папку «{0}». Попробуйте снова; подробности — в журнале.",

        (DisplayLanguage.Spanish, FailedWrite.Addon, FailureCause.NoSpace) => "No se pudo guardar el complemento: el disco de la carpeta «{0}» está lleno. Libera espacio y vuelve a intentarlo.",
        (DisplayLanguage.Spanish, FailedWrite.Addon, FailureCause.NoPermission) => "No se pudo guardar el complemento: la app no puede escribir en la carpeta «{0}». Revisa sus permisos y vuelve a intentarlo.",
        (DisplayLanguage.Spanish, FailedWrite.Addon, FailureCause.Changed) => "No se pudo guardar el complemento: la carpeta «{0}» cambió mientras se guardaba. Vuelve a intentarlo.",
        (DisplayLanguage.Spanish, FailedWrite.Addon, _) => "No se pudo guardar el complemento en la carpeta «{0}». Vuelve a intentarlo; el registro de la app tiene los detalles.",
        (DisplayLanguage.Spanish, FailedWrite.SkinPack, FailureCause.NoSpace) => "No se pudo guardar el paquete de aspectos: el disco de la carpeta «{0}» está lleno. Libera espacio y vuelve a intentarlo.",
        (DisplayLanguage.Spanish, FailedWrite.SkinPack, FailureCause.NoPermission) => "No se pudo guardar el paquete de aspectos: la app no puede escribir en la carpeta «{0}». Revisa sus permisos y vuelve a intentarlo.",
        (DisplayLanguage.Spanish, FailedWrite.SkinPack, FailureCause.Changed) => "No se pudo guardar el paquete de aspectos: la carpeta «{0}» cambió mientras se guardaba. Vuelve a intentarlo.",
        (DisplayLanguage.Spanish, FailedWrite.SkinPack, _) => "No se pudo guardar el paquete de aspectos en la carpeta «{0}». Vuelve a intentarlo; el registro de la app tiene los detalles.",
        (DisplayLanguage.Spanish, FailedWrite.Picture, FailureCause.NoSpace) => "No se guardó la imagen: el disco de la carpeta «{0}» está lleno. Libera espacio y vuelve a intentarlo.",
        (DisplayLanguage.Spanish, FailedWrite.Picture, FailureCause.NoPermission) => "No se guardó la imagen: la app no puede escribir en la carpeta «{0}». Revisa sus permisos.",
        (DisplayLanguage.Spanish, FailedWrite.Picture, FailureCause.Changed) => "No se guardó la imagen: la carpeta «{0}» cambió mientras se guardaba. Vuelve a intentarlo.",
        (DisplayLanguage.Spanish, FailedWrite.Picture, _) => "No se guardó la imagen en la carpeta «{0}». Vuelve a intentarlo; el registro tiene los detalles.",

        (DisplayLanguage.Portuguese, FailedWrite.Addon, FailureCause.NoSpace) => "Não foi possível salvar o complemento: o disco da pasta “{0}” está cheio. Libere espaço e tente de novo.",
        (DisplayLanguage.Portuguese, FailedWrite.Addon, FailureCause.NoPermission) => "Não foi possível salvar o complemento: o app não pode gravar na pasta “{0}”. Verifique as permissões dela e tente de novo.",
        (DisplayLanguage.Portuguese, FailedWrite.Addon, FailureCause.Changed) => "Não foi possível salvar o complemento: a pasta “{0}” mudou durante a gravação. Tente de novo.",
        (DisplayLanguage.Portuguese, FailedWrite.Addon, _) => "Não foi possível salvar o complemento na pasta “{0}”. Tente de novo; o registro do app tem os detalhes.",
        (DisplayLanguage.Portuguese, FailedWrite.SkinPack, FailureCause.NoSpace) => "Não foi possível salvar o pacote de skins: o disco da pasta “{0}” está cheio. Libere espaço e tente de novo.",
        (DisplayLanguage.Portuguese, FailedWrite.SkinPack, FailureCause.NoPermission) => "Não foi possível salvar o pacote de skins: o app não pode gravar na pasta “{0}”. Verifique as permissões dela e tente de novo.",
        (DisplayLanguage.Portuguese, FailedWrite.SkinPack, FailureCause.Changed) => "Não foi possível salvar o pacote de skins: a pasta “{0}” mudou durante a gravação. Tente de novo.",
        (DisplayLanguage.Portuguese, FailedWrite.SkinPack, _) => "Não foi possível salvar o pacote de skins na pasta “{0}”. Tente de novo; o registro do app tem os detalhes.",
        (DisplayLanguage.Portuguese, FailedWrite.Picture, FailureCause.NoSpace) => "A imagem não foi salva: o disco da pasta “{0}” está cheio. Libere espaço e tente de novo.",
        (DisplayLanguage.Portuguese, FailedWrite.Picture, FailureCause.NoPermission) => "A imagem não foi salva: o app não pode gravar na pasta “{0}”. Verifique as permissões dela.",
        (DisplayLanguage.Portuguese, FailedWrite.Picture, FailureCause.Changed) => "A imagem não foi salva: a pasta “{0}” mudou durante a gravação. Tente de novo.",
        (DisplayLanguage.Portuguese, FailedWrite.Picture, _) => "A imagem não foi salva na pasta “{0}”. Tente de novo; o registro tem os detalhes.",

        (DisplayLanguage.Arabic, FailedWrite.Addon, FailureCause.NoSpace) => "تعذّر حفظ الإضافة: القرص الذي عليه المجلد «{0}» ممتلئ. أفرغ بعض المساحة وحاول مجددًا.",
        (DisplayLanguage.Arabic, FailedWrite.Addon, FailureCause.NoPermission) => "تعذّر حفظ الإضافة: لا يُسمح للتطبيق بالكتابة في المجلد «{0}». راجع أذوناته وحاول مجددًا.",
        (DisplayLanguage.Arabic, FailedWrite.Addon, FailureCause.Changed) => "تعذّر حفظ الإضافة: تغيّر المجلد «{0}» أثناء الحفظ. حاول مجددًا.",
        (DisplayLanguage.Arabic, FailedWrite.Addon, _) => "تعذّر حفظ الإضافة في المجلد «{0}». حاول مجددًا؛ التفاصيل في سجل التطبيق.",
        (DisplayLanguage.Arabic, FailedWrite.SkinPack, FailureCause.NoSpace) => "تعذّر حفظ حزمة المظاهر: القرص الذي عليه المجلد «{0}» ممتلئ. أفرغ بعض المساحة وحاول مجددًا.",
        (DisplayLanguage.Arabic, FailedWrite.SkinPack, FailureCause.NoPermission) => "تعذّر حفظ حزمة المظاهر: لا يُسمح للتطبيق بالكتابة في المجلد «{0}». راجع أذوناته وحاول مجددًا.",
        (DisplayLanguage.Arabic, FailedWrite.SkinPack, FailureCause.Changed) => "تعذّر حفظ حزمة المظاهر: تغيّر المجلد «{0}» أثناء الحفظ. حاول مجددًا.",
        (DisplayLanguage.Arabic, FailedWrite.SkinPack, _) => "تعذّر حفظ حزمة المظاهر في المجلد «{0}». حاول مجددًا؛ التفاصيل في سجل التطبيق.",
        (DisplayLanguage.Arabic, FailedWrite.Picture, FailureCause.NoSpace) => "لم تُحفظ الصورة: القرص الذي عليه المجلد «{0}» ممتلئ. أفرغ بعض المساحة وحاول مجددًا.",
        (DisplayLanguage.Arabic, FailedWrite.Picture, FailureCause.NoPermission) => "لم تُحفظ الصورة: لا يُسمح للتطبيق بالكتابة في المجلد «{0}». راجع أذوناته.",
        (DisplayLanguage.Arabic, FailedWrite.Picture, FailureCause.Changed) => "لم تُحفظ الصورة: تغيّر المجلد «{0}» أثناء الحفظ. حاول مجددًا.",
        (DisplayLanguage.Arabic, FailedWrite.Picture, _) => "لم تُحفظ الصورة في المجلد «{0}». حاول مجددًا؛ التفاصيل في السجل.",

        (_, FailedWrite.Addon, FailureCause.NoSpace) => "The add-on could not be saved: the disk that holds the folder “{0}” is full. Free some space and try again.",
        (_, FailedWrite.Addon, FailureCause.NoPermission) => "The add-on could not be saved: the app may not write to the folder “{0}”. Check its permissions and try again.",
        (_, FailedWrite.Addon, FailureCause.Changed) => "The add-on could not be saved: the folder “{0}” changed while it was being written. Try again.",
        (_, FailedWrite.Addon, _) => "The add-on could not be saved in the folder “{0}”. Try again; the app's log has the details.",
        (_, FailedWrite.SkinPack, FailureCause.NoSpace) => "The skin pack could not be saved: the disk that holds the folder “{0}” is full. Free some space and try again.",
        (_, FailedWrite.SkinPack, FailureCause.NoPermission) => "The skin pack could not be saved: the app may not write to the folder “{0}”. Check its permissions and try again.",
        (_, FailedWrite.SkinPack, FailureCause.Changed) => "The skin pack could not be saved: the folder “{0}” changed while it was being written. Try again.",
        (_, FailedWrite.SkinPack, _) => "The skin pack could not be saved in the folder “{0}”. Try again; the app's log has the details.",
        (_, _, FailureCause.NoSpace) => "The picture was not saved: the disk that holds the folder “{0}” is full. Free some space and try again.",
        (_, _, FailureCause.NoPermission) => "The picture was not saved: the app may not write to the folder “{0}”. Check its permissions.",
        (_, _, FailureCause.Changed) => "The picture was not saved: the folder “{0}” changed while it was being written. Try again.",
        (_, _, _) => "The picture was not saved in the folder “{0}”. Try again; the log has the details.",
    };

    // Longer names lose their middle: a word that long cannot wrap, and its ends are what people recognise.
    private const int NameChars = 32;

    /// <summary>A folder as the sentences name it: its own name only, the way a file manager shows it.</summary>
    public static string FolderName(string path)
    {
        var trimmed = path.TrimEnd('/', '\\');
        var name = Path.GetFileName(trimmed);
        if (string.IsNullOrEmpty(name)) name = trimmed;
        return name.Length <= NameChars ? name : name[..(NameChars / 2 - 1)] + "…" + name[^(NameChars / 2)..];
    }
}
