using ModCompanion.Catalog;

namespace ModCompanion.Desktop.Opening;

/// <summary>The notice's words in the app's five languages: one sentence per case, with the way on.</summary>
public sealed record NotOpenedTexts(string Link, string Mail, string Folder, string FolderMissing, string Copy, string Copied, string CopyFailed, string Close)
{
    public string For(NotOpened what) => what switch
    {
        NotOpened.Mail => Mail,
        NotOpened.Folder => Folder,
        NotOpened.FolderMissing => FolderMissing,
        _ => Link,
    };

    public static NotOpenedTexts For(DisplayLanguage language) => language switch
    {
        DisplayLanguage.Russian => new(
            "Ни одна программа не открыла ссылку: скопируйте её и вставьте в браузер.",
            "Почтовая программа не открылась: скопируйте ссылку и отправьте её в письме сами.",
            "Файловый менеджер не открыл папку: скопируйте её путь и откройте папку сами.",
            "Этой папки больше нет: скопируйте путь, чтобы проверить, куда она делась.",
            "Копировать", "Скопировано", "Не удалось скопировать", "Закрыть"),
        DisplayLanguage.Spanish => new(
            "Ningún programa abrió el enlace: cópialo y pégalo en tu navegador.",
            "No se abrió ningún programa de correo: copia el enlace y envíalo tú en un mensaje.",
            "Ningún gestor de archivos abrió la carpeta: copia su ruta y ábrela tú.",
            "Esta carpeta ya no existe: copia su ruta para ver adónde fue.",
            "Copiar", "Copiado", "No se pudo copiar", "Cerrar"),
        DisplayLanguage.Portuguese => new(
            "Nenhum programa abriu o link: copie-o e cole no seu navegador.",
            "Nenhum programa de e-mail abriu: copie o link e envie-o você mesmo numa mensagem.",
            "Nenhum gerenciador de arquivos abriu a pasta: copie o caminho e abra-a você mesmo.",
            "Esta pasta não existe mais: copie o caminho para ver para onde foi.",
            "Copiar", "Copiado", "Não foi possível copiar", "Fechar"),
        DisplayLanguage.Arabic => new(
            "لم يفتح أي برنامج الرابط: انسخه والصقه في متصفحك.",
            "لم يُفتح أي برنامج بريد: انسخ الرابط وأرسله في رسالة بنفسك.",
            "لم يفتح أي مدير ملفات المجلد: انسخ مساره وافتحه بنفسك.",
            "لم يعد هذا المجلد موجودًا: انسخ مساره لترى أين ذهب.",
            "نسخ", "تم النسخ", "تعذّر النسخ", "إغلاق"),
        _ => new(
            "No program opened the link: copy it and paste it into your browser.",
            "No mail program opened: copy the link and send it in a message yourself.",
            "No file manager opened the folder: copy its path and open it yourself.",
            "This folder is no longer there: copy its path to see where it went.",
            "Copy", "Copied", "Could not copy", "Close"),
    };
}
