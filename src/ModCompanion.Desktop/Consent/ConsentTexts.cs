using ModCompanion.Catalog;

namespace ModCompanion.Desktop.Consent;

/// <summary>The consent form's words in the app's five languages.</summary>
public sealed record ConsentTexts(string Title, string Body, string Accept, string Reject, string Code)
{
    public static ConsentTexts For(DisplayLanguage language) => language switch
    {
        DisplayLanguage.Russian => new("Ваша конфиденциальность",
            "Мы и наш рекламный партнёр используем данные этого устройства, например идентификаторы, чтобы показывать рекламу и оценивать её. Вы можете согласиться или отказаться: приложение работает в обоих случаях.",
            "Принять", "Отклонить", "RU"),
        DisplayLanguage.Spanish => new("Tu privacidad",
            "Nosotros y nuestro socio publicitario usamos datos de este dispositivo, como identificadores, para mostrar anuncios y medirlos. Puedes aceptar o rechazar: la aplicación funciona igual.",
            "Aceptar", "Rechazar", "ES"),
        DisplayLanguage.Portuguese => new("Sua privacidade",
            "Nós e nosso parceiro de anúncios usamos dados deste dispositivo, como identificadores, para exibir e medir anúncios. Você pode aceitar ou recusar: o aplicativo funciona de qualquer forma.",
            "Aceitar", "Recusar", "PT"),
        DisplayLanguage.Arabic => new("خصوصيتك",
            "نستخدم نحن وشريكنا الإعلاني بيانات من هذا الجهاز، مثل المعرّفات، لعرض الإعلانات وقياسها. يمكنك القبول أو الرفض، والتطبيق يعمل في الحالتين.",
            "قبول", "رفض", "AR"),
        _ => new("Your privacy",
            "We and our ad partner use data from this device, such as identifiers, to show ads and measure them. You can accept or reject: the app works either way.",
            "Accept", "Reject", "EN"),
    };
}
