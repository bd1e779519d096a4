using ModCompanion.Catalog;

namespace ModCompanion.Desktop.Consent;

/// <summary>The consent form's and the US notice's words in the app's five languages.</summary>
public sealed record ConsentTexts
{
    public required string Title { get; init; }

    /// <summary>Before the purposes; {0} is the number of ad partners.</summary>
    public required string Intro { get; init; }

    /// <summary>After the purposes; {0} is how many months a choice is kept.</summary>
    public required string Footer { get; init; }

    public required string Accept { get; init; }

    public required string Reject { get; init; }

    public required string ManageOptions { get; init; }

    public required string ManageIntro { get; init; }

    public required string Details { get; init; }

    public required string Save { get; init; }

    public required string Back { get; init; }

    public required string PartnerName { get; init; }

    public required string PartnerDescription { get; init; }

    public required string PurposesHeading { get; init; }

    public required string UsTitle { get; init; }

    public required string UsBody { get; init; }

    public required string UsOptOut { get; init; }

    public required string UsContinue { get; init; }

    /// <summary>Said once when the choice could not be stored: it holds until the app closes.</summary>
    public required string SessionOnly { get; init; }

    public required string Ok { get; init; }

    /// <summary>The link to the app's own privacy policy, shown in the window.</summary>
    public required string Policy { get; init; }

    /// <summary>The language as a TC string writes it.</summary>
    public required string Code { get; init; }

    public static ConsentTexts For(DisplayLanguage language) => language switch
    {
        DisplayLanguage.Russian => new()
        {
            Title = "Ваша конфиденциальность",
            Intro = "Мы и наши рекламные партнёры просим вашего согласия на эти цели. Рекламных партнёров: {0}.",
            Footer = "Приложение работает в любом случае. Выбор хранится {0} мес.; изменить или отозвать его можно в любой момент: «О приложении» → «Конфиденциальность».",
            Accept = "Принять",
            Reject = "Отклонить",
            ManageOptions = "Настроить",
            ManageIntro = "Каждый переключатель разрешает одну цель или одного партнёра. Пока переключатель выключен, ничего не разрешено.",
            Details = "Подробнее",
            Save = "Сохранить",
            Back = "Назад",
            PartnerName = "Собственная реклама приложения",
            PartnerDescription = "Показывает собственную рекламу этого приложения и оценивает, как она работает. Просит вашего согласия на каждую из этих целей и ни для одной не ссылается на законный интерес. Ничего не передаёт за пределы этого устройства.",
            PurposesHeading = "Цели",
            UsTitle = "Ваш выбор конфиденциальности",
            UsBody = "Мы и наш рекламный партнёр используем идентификаторы этого устройства, чтобы показывать и оценивать рекламу. По законам Калифорнии это может считаться продажей или передачей ваших персональных данных. Отказаться можно сейчас или в любой момент: «О приложении» → «Конфиденциальность». Приложение работает так же.",
            UsOptOut = "Не продавать и не передавать мои данные",
            UsContinue = "Продолжить",
            SessionOnly = "Не удалось сохранить ваш выбор на этом устройстве: он действует до закрытия приложения, а при следующем запуске мы спросим снова.",
            Ok = "Понятно",
            Policy = "Политика конфиденциальности",
            Code = "RU",
        },
        DisplayLanguage.Spanish => new()
        {
            Title = "Tu privacidad",
            Intro = "Nosotros y nuestros socios publicitarios pedimos tu consentimiento para estos fines. Socios publicitarios: {0}.",
            Footer = "La aplicación funciona igual. Tu elección se guarda {0} meses; puedes cambiarla o retirarla cuando quieras en Acerca de → Privacidad.",
            Accept = "Aceptar",
            Reject = "Rechazar",
            ManageOptions = "Opciones",
            ManageIntro = "Cada interruptor permite un fin o un socio. No se permite nada mientras su interruptor esté apagado.",
            Details = "Detalles",
            Save = "Guardar",
            Back = "Atrás",
            PartnerName = "Anuncios propios de la aplicación",
            PartnerDescription = "Muestra los anuncios propios de esta aplicación y mide cómo funcionan. Pide tu consentimiento para cada uno de estos fines y no se basa en el interés legítimo para ninguno. No envía nada fuera de este dispositivo.",
            PurposesHeading = "Fines",
            UsTitle = "Tus opciones de privacidad",
            UsBody = "Nosotros y nuestro socio publicitario usamos identificadores de este dispositivo para mostrar anuncios y medirlos. Según la ley de California, esto puede considerarse una venta o cesión de tu información personal. Puedes negarte ahora o cuando quieras en Acerca de → Privacidad; la aplicación funciona igual.",
            UsOptOut = "No vender ni compartir mi información personal",
            UsContinue = "Continuar",
            SessionOnly = "No se pudo guardar tu elección en este dispositivo: vale hasta que cierres la app y te la volveremos a pedir la próxima vez.",
            Ok = "Entendido",
            Policy = "Política de privacidad",
            Code = "ES",
        },
        DisplayLanguage.Portuguese => new()
        {
            Title = "Sua privacidade",
            Intro = "Nós e nossos parceiros de publicidade pedimos seu consentimento para estas finalidades. Parceiros de publicidade: {0}.",
            Footer = "O aplicativo funciona de qualquer forma. Sua escolha fica guardada por {0} meses; mude ou retire quando quiser em Sobre → Privacidade.",
            Accept = "Aceitar",
            Reject = "Rejeitar",
            ManageOptions = "Opções",
            ManageIntro = "Cada chave permite uma finalidade ou um parceiro. Nada é permitido enquanto a chave estiver desligada.",
            Details = "Detalhes",
            Save = "Salvar",
            Back = "Voltar",
            PartnerName = "Anúncios próprios do aplicativo",
            PartnerDescription = "Exibe os anúncios próprios deste aplicativo e mede como funcionam. Pede seu consentimento para cada uma destas finalidades e não se baseia em interesse legítimo para nenhuma. Não envia nada para fora deste dispositivo.",
            PurposesHeading = "Finalidades",
            UsTitle = "Suas escolhas de privacidade",
            UsBody = "Nós e nosso parceiro de publicidade usamos identificadores deste dispositivo para exibir e medir anúncios. Pela lei da Califórnia, isso pode contar como venda ou compartilhamento das suas informações pessoais. Você pode recusar agora ou quando quiser em Sobre → Privacidade; o aplicativo funciona do mesmo jeito.",
            UsOptOut = "Não vender nem compartilhar minhas informações pessoais",
            UsContinue = "Continuar",
            SessionOnly = "Não foi possível salvar sua escolha neste dispositivo: ela vale até você fechar o app, e perguntaremos de novo na próxima vez.",
            Ok = "Entendi",
            Policy = "Política de privacidade",
            Code = "PT",
        },
        DisplayLanguage.Arabic => new()
        {
            Title = "خصوصيتك",
            Intro = "نطلب نحن وشركاؤنا الإعلانيون موافقتك على هذه الأغراض. عدد الشركاء الإعلانيين: {0}.",
            Footer = "يعمل التطبيق في الحالتين. يُحفظ اختيارك لمدة {0} شهرًا، ويمكنك تغييره أو سحبه في أي وقت من «حول التطبيق» ← «الخصوصية».",
            Accept = "قبول",
            Reject = "رفض",
            ManageOptions = "الخيارات",
            ManageIntro = "كل مفتاح يسمح بغرض واحد أو بشريك واحد. لا يُسمح بشيء ما دام مفتاحه مطفأً.",
            Details = "التفاصيل",
            Save = "حفظ",
            Back = "رجوع",
            PartnerName = "إعلانات التطبيق الخاصة",
            PartnerDescription = "يعرض إعلانات هذا التطبيق الخاصة ويقيس أداءها. يطلب موافقتك على كل غرض من هذه الأغراض ولا يعتمد على المصلحة المشروعة في أي منها. لا يرسل شيئًا خارج هذا الجهاز.",
            PurposesHeading = "الأغراض",
            UsTitle = "خيارات خصوصيتك",
            UsBody = "نستخدم نحن وشريكنا الإعلاني معرّفات من هذا الجهاز لعرض الإعلانات وقياسها. وفق قانون كاليفورنيا قد يُعدّ ذلك بيعًا لمعلوماتك الشخصية أو مشاركةً لها. يمكنك الرفض الآن أو في أي وقت من «حول التطبيق» ← «الخصوصية»، والتطبيق يعمل كما هو.",
            UsOptOut = "لا تبع معلوماتي الشخصية ولا تشاركها",
            UsContinue = "متابعة",
            SessionOnly = "تعذّر حفظ اختيارك على هذا الجهاز: يسري حتى تغلق التطبيق، وسنسألك مجددًا في المرة القادمة.",
            Ok = "حسنًا",
            Policy = "سياسة الخصوصية",
            Code = "AR",
        },
        _ => new()
        {
            Title = "Your privacy",
            Intro = "We and our ad partners ask for your consent to these purposes. Ad partners: {0}.",
            Footer = "The app works either way. Your choice is kept for {0} months; change or withdraw it at any time under About → Privacy choices.",
            Accept = "Accept",
            Reject = "Reject",
            ManageOptions = "Manage options",
            ManageIntro = "Each switch allows one purpose or partner. Nothing is allowed while its switch is off.",
            Details = "Details",
            Save = "Save choices",
            Back = "Back",
            PartnerName = "The app's own house ads",
            PartnerDescription = "Shows this app's own house ads and measures how they do. It asks your consent for each of these purposes and relies on legitimate interest for none. It sends nothing off this device.",
            PurposesHeading = "Purposes",
            UsTitle = "Your privacy choices",
            UsBody = "We and our ad partner use identifiers from this device to show ads and measure them. Under California law this can count as selling or sharing your personal information. You can opt out now or at any time under About → Privacy choices; the app works the same.",
            UsOptOut = "Do Not Sell or Share My Personal Information",
            UsContinue = "Continue",
            SessionOnly = "Your choice could not be saved on this device: it holds until you close the app, and we will ask again next time.",
            Ok = "OK",
            Policy = "Privacy policy",
            Code = "EN",
        },
    };
}
