using ModCompanion.Catalog;

namespace ModCompanion.Desktop.Sharing;

/// <summary>The share chooser's words in the app's five languages, its title "Share" among them.</summary>
public sealed record ShareTexts(string Title, string CopyLink, string Copied, string CopyFailed, string Email, string Scan, string Close, string QrCode)
{
    public static ShareTexts For(DisplayLanguage language) => language switch
    {
        DisplayLanguage.Russian => new("Поделиться", "Копировать ссылку", "Ссылка скопирована", "Не удалось скопировать", "Отправить по почте", "Отсканируйте телефоном", "Закрыть", "QR-код ссылки"),
        DisplayLanguage.Spanish => new("Compartir", "Copiar enlace", "Enlace copiado", "No se pudo copiar", "Enviar por correo", "Escanéalo con el móvil", "Cerrar", "Código QR del enlace"),
        DisplayLanguage.Portuguese => new("Compartilhar", "Copiar link", "Link copiado", "Não foi possível copiar", "Enviar por e-mail", "Escaneie com o celular", "Fechar", "Código QR do link"),
        DisplayLanguage.Arabic => new("مشاركة", "نسخ الرابط", "تم نسخ الرابط", "تعذّر النسخ", "إرسال بالبريد الإلكتروني", "امسحه بهاتفك", "إغلاق", "رمز QR للرابط"),
        _ => new("Share", "Copy link", "Link copied", "Could not copy", "Send by e-mail", "Scan with your phone", "Close", "QR code of the link"),
    };
}
