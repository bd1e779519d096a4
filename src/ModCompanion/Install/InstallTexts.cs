using System.Globalization;
using ModCompanion.Catalog;

namespace ModCompanion.Install;

/// <summary>The install texts in the five display languages; {0} takes a folder's name, a pack, or (for a failed write) the whole sentence of why.</summary>
public static class InstallTexts
{
    private static readonly Dictionary<DisplayLanguage, Dictionary<InstallText, string>> Texts = new()
    {
        [DisplayLanguage.English] = new()
        {
            [InstallText.Reading] = "Reading the add-on…",
            [InstallText.Checking] = "Saving and checking the add-on…",
            [InstallText.HandingOver] = "Handing the add-on to the game…",
            [InstallText.Handed] = "Handed to the game. Waiting for it to import the add-on…",
            [InstallText.HandedNoGame] = "Handed to the game. The game's folder was not found, so the import cannot be confirmed here.",
            [InstallText.Imported] = "Imported into the game.",
            [InstallText.NotConfirmed] = "The game did not confirm the import. Open the game and check its add-ons; if they are missing, open the saved file from its folder:\n{0}",
            [InstallText.AssetMissing] = "The add-on is missing from the app. Reinstall the app and try again.",
            [InstallText.WriteFailed] = "{0}",
            [InstallText.DigestMismatch] = "The saved add-on does not match the one the app ships, even after a second copy. It was not handed over.",
            [InstallText.Damaged] = "{0} The add-on was not handed over.",
            [InstallText.AlreadyInstalled] = "Already installed: the game already has {0} in this version. Remove it in the game first to install it again.",
            [InstallText.NoHandler] = "No program on this computer opens .mcaddon files. The add-on is saved in:\n{0}",
            [InstallText.OpenFailed] = "The add-on could not be handed over. It is saved in:\n{0}",
            [InstallText.Missing] = "The saved add-on was gone before it could be handed over. Try again.",
            [InstallText.OpenFolder] = "Open folder",
        },
        [DisplayLanguage.Russian] = new()
        {
            [InstallText.Reading] = "Чтение дополнения…",
            [InstallText.Checking] = "Сохранение и проверка дополнения…",
            [InstallText.HandingOver] = "Передача дополнения в игру…",
            [InstallText.Handed] = "Передано в игру. Ожидание импорта…",
            [InstallText.HandedNoGame] = "Передано в игру. Папка игры не найдена, поэтому импорт здесь подтвердить нельзя.",
            [InstallText.Imported] = "Импортировано в игру.",
            [InstallText.NotConfirmed] = "Игра не подтвердила импорт. Откройте игру и проверьте дополнения; если их нет, откройте сохранённый файл из папки:\n{0}",
            [InstallText.AssetMissing] = "В приложении нет файла дополнения. Переустановите приложение и попробуйте снова.",
            [InstallText.WriteFailed] = "{0}",
            [InstallText.DigestMismatch] = "Сохранённое дополнение не совпадает с тем, что поставляется с приложением, даже после повторного копирования. Оно не передано.",
            [InstallText.Damaged] = "{0} Дополнение не передано.",
            [InstallText.AlreadyInstalled] = "Уже установлено: в игре уже есть {0} этой версии. Чтобы установить заново, сначала удалите его в игре.",
            [InstallText.NoHandler] = "На этом компьютере нет программы, открывающей файлы .mcaddon. Дополнение сохранено в папке:\n{0}",
            [InstallText.OpenFailed] = "Не удалось передать дополнение. Оно сохранено в папке:\n{0}",
            [InstallText.Missing] = "Сохранённый файл исчез до передачи. Попробуйте снова.",
            [InstallText.OpenFolder] = "Открыть папку",
        },
        [DisplayLanguage.Spanish] = new()
        {
            [InstallText.Reading] = "Leyendo el complemento…",
            [InstallText.Checking] = "Guardando y comprobando el complemento…",
            [InstallText.HandingOver] = "Entregando el complemento al juego…",
            [InstallText.Handed] = "Entregado al juego. Esperando a que lo importe…",
            [InstallText.HandedNoGame] = "Entregado al juego. No se encontró la carpeta del juego, así que aquí no se puede confirmar la importación.",
            [InstallText.Imported] = "Importado en el juego.",
            [InstallText.NotConfirmed] = "El juego no confirmó la importación. Abre el juego y revisa sus complementos; si faltan, abre el archivo guardado desde su carpeta:\n{0}",
            [InstallText.AssetMissing] = "Falta el complemento en la aplicación. Reinstala la aplicación e inténtalo de nuevo.",
            [InstallText.WriteFailed] = "{0}",
            [InstallText.DigestMismatch] = "El complemento guardado no coincide con el que trae la aplicación, ni siquiera tras una segunda copia. No se entregó.",
            [InstallText.Damaged] = "{0} No se entregó el complemento.",
            [InstallText.AlreadyInstalled] = "Ya instalado: el juego ya tiene {0} en esta versión. Quítalo primero en el juego para instalarlo de nuevo.",
            [InstallText.NoHandler] = "Ningún programa de este ordenador abre archivos .mcaddon. El complemento está guardado en:\n{0}",
            [InstallText.OpenFailed] = "No se pudo entregar el complemento. Está guardado en:\n{0}",
            [InstallText.Missing] = "El complemento guardado desapareció antes de entregarlo. Inténtalo de nuevo.",
            [InstallText.OpenFolder] = "Abrir carpeta",
        },
        [DisplayLanguage.Portuguese] = new()
        {
            [InstallText.Reading] = "Lendo o complemento…",
            [InstallText.Checking] = "Salvando e verificando o complemento…",
            [InstallText.HandingOver] = "Entregando o complemento ao jogo…",
            [InstallText.Handed] = "Entregue ao jogo. Aguardando a importação…",
            [InstallText.HandedNoGame] = "Entregue ao jogo. A pasta do jogo não foi encontrada, então a importação não pode ser confirmada aqui.",
            [InstallText.Imported] = "Importado no jogo.",
            [InstallText.NotConfirmed] = "O jogo não confirmou a importação. Abra o jogo e verifique os complementos; se faltarem, abra o arquivo salvo a partir da pasta:\n{0}",
            [InstallText.AssetMissing] = "O complemento não está no aplicativo. Reinstale o aplicativo e tente novamente.",
            [InstallText.WriteFailed] = "{0}",
            [InstallText.DigestMismatch] = "O complemento salvo não corresponde ao que acompanha o aplicativo, mesmo após uma segunda cópia. Ele não foi entregue.",
            [InstallText.Damaged] = "{0} O complemento não foi entregue.",
            [InstallText.AlreadyInstalled] = "Já instalado: o jogo já tem {0} nesta versão. Remova-o primeiro no jogo para instalá-lo de novo.",
            [InstallText.NoHandler] = "Nenhum programa deste computador abre arquivos .mcaddon. O complemento está salvo em:\n{0}",
            [InstallText.OpenFailed] = "Não foi possível entregar o complemento. Ele está salvo em:\n{0}",
            [InstallText.Missing] = "O complemento salvo sumiu antes de ser entregue. Tente novamente.",
            [InstallText.OpenFolder] = "Abrir pasta",
        },
        [DisplayLanguage.Arabic] = new()
        {
            [InstallText.Reading] = "جارٍ قراءة الإضافة…",
            [InstallText.Checking] = "جارٍ حفظ الإضافة وفحصها…",
            [InstallText.HandingOver] = "جارٍ تسليم الإضافة إلى اللعبة…",
            [InstallText.Handed] = "سُلّمت إلى اللعبة. بانتظار استيرادها…",
            [InstallText.HandedNoGame] = "سُلّمت إلى اللعبة. لم يُعثر على مجلد اللعبة، لذا لا يمكن تأكيد الاستيراد هنا.",
            [InstallText.Imported] = "استُوردت إلى اللعبة.",
            [InstallText.NotConfirmed] = "لم تؤكد اللعبة الاستيراد. افتح اللعبة وتحقق من إضافاتها؛ وإن لم تجدها فافتح الملف المحفوظ من مجلده:\n{0}",
            [InstallText.AssetMissing] = "ملف الإضافة غير موجود في التطبيق. أعد تثبيت التطبيق وحاول مرة أخرى.",
            [InstallText.WriteFailed] = "{0}",
            [InstallText.DigestMismatch] = "الإضافة المحفوظة لا تطابق المرفقة بالتطبيق حتى بعد نسخها مرة ثانية. لم تُسلَّم.",
            [InstallText.Damaged] = "{0} لم تُسلَّم الإضافة.",
            [InstallText.AlreadyInstalled] = "مثبتة مسبقًا: في اللعبة {0} بهذا الإصدار. احذفها من اللعبة أولًا لتثبيتها من جديد.",
            [InstallText.NoHandler] = "لا يوجد على هذا الحاسوب برنامج يفتح ملفات mcaddon. الإضافة محفوظة في:\n{0}",
            [InstallText.OpenFailed] = "تعذّر تسليم الإضافة. وهي محفوظة في:\n{0}",
            [InstallText.Missing] = "اختفى ملف الإضافة المحفوظ قبل تسليمه. حاول مرة أخرى.",
            [InstallText.OpenFolder] = "فتح المجلد",
        },
    };

    private static readonly Dictionary<DisplayLanguage, Dictionary<PackageProblem, string>> Problems = new()
    {
        [DisplayLanguage.English] = new()
        {
            [PackageProblem.NotAnArchive] = "The add-on file is not a readable zip archive.",
            [PackageProblem.NoPacks] = "The add-on file holds no pack with a manifest.json.",
            [PackageProblem.UnreadableManifest] = "The manifest.json of {0} is not valid JSON.",
            [PackageProblem.BadFormatVersion] = "The manifest.json of {0} has no format version the game knows.",
            [PackageProblem.MissingField] = "The manifest.json of {0} lacks {1}.",
            [PackageProblem.BadUuid] = "In the manifest.json of {0}, {1} is not a valid UUID.",
            [PackageProblem.BadVersion] = "In the manifest.json of {0}, {1} is not a version of three numbers.",
            [PackageProblem.UnknownModuleType] = "The manifest.json of {0} has a module of unknown type “{1}”.",
            [PackageProblem.UnresolvedDependency] = "{0} needs a pack that is neither in the file nor in the game: {1}.",
            [PackageProblem.DuplicateUuid] = "The UUID {1} is used twice (in {0}).",
            [PackageProblem.EntryLeavesFolder] = "The entry “{1}” would be unpacked outside the add-on's folder.",
            [PackageProblem.EntryAbsoluteName] = "The entry “{1}” has an absolute or drive name, so it would be unpacked outside the add-on's folder.",
            [PackageProblem.EntryControlCharacter] = "The name of the entry “{1}” holds a control character.",
            [PackageProblem.EntryNamedTwice] = "Two entries have one name but for case or slashes: “{0}” and “{1}”.",
            [PackageProblem.EntryDamaged] = "The entry “{1}” is damaged: its size or checksum does not match its header.",
            [PackageProblem.EntryUnsupported] = "The entry “{1}” is encrypted or compressed in a way the game cannot read.",
            [PackageProblem.EntriesOverlap] = "Entries of the add-on file overlap each other, as in a zip bomb.",
            [PackageProblem.TooManyEntries] = "The add-on file holds more than {1} entries, more than the app checks.",
            [PackageProblem.ManifestTooLarge] = "The manifest.json of {0} is larger than {1}, far more than a manifest holds.",
            [PackageProblem.Unreadable] = "The add-on file could not be read to its end.",
        },
        [DisplayLanguage.Russian] = new()
        {
            [PackageProblem.NotAnArchive] = "Файл дополнения не является читаемым zip-архивом.",
            [PackageProblem.NoPacks] = "В файле дополнения нет ни одного пакета с manifest.json.",
            [PackageProblem.UnreadableManifest] = "manifest.json пакета {0} — недопустимый JSON.",
            [PackageProblem.BadFormatVersion] = "В manifest.json пакета {0} нет известной игре версии формата.",
            [PackageProblem.MissingField] = "В manifest.json пакета {0} нет поля {1}.",
            [PackageProblem.BadUuid] = "В manifest.json пакета {0} поле {1} — недопустимый UUID.",
            [PackageProblem.BadVersion] = "В manifest.json пакета {0} поле {1} — не версия из трёх чисел.",
            [PackageProblem.UnknownModuleType] = "В manifest.json пакета {0} модуль неизвестного типа «{1}».",
            [PackageProblem.UnresolvedDependency] = "Пакету {0} нужен пакет, которого нет ни в файле, ни в игре: {1}.",
            [PackageProblem.DuplicateUuid] = "UUID {1} используется дважды (в {0}).",
            [PackageProblem.EntryLeavesFolder] = "Запись «{1}» при распаковке окажется за пределами папки дополнения.",
            [PackageProblem.EntryAbsoluteName] = "У записи «{1}» абсолютное имя или имя с диском, поэтому при распаковке она окажется за пределами папки дополнения.",
            [PackageProblem.EntryControlCharacter] = "В имени записи «{1}» есть управляющий символ.",
            [PackageProblem.EntryNamedTwice] = "Две записи носят одно имя, если не считать регистра и косых черт: «{0}» и «{1}».",
            [PackageProblem.EntryDamaged] = "Запись «{1}» повреждена: её размер или контрольная сумма не совпадает с заголовком.",
            [PackageProblem.EntryUnsupported] = "Запись «{1}» зашифрована или сжата способом, который игра не читает.",
            [PackageProblem.EntriesOverlap] = "Записи файла дополнения перекрывают друг друга, как в zip-бомбе.",
            [PackageProblem.TooManyEntries] = "В файле дополнения больше {1} записей — больше, чем проверяет приложение.",
            [PackageProblem.ManifestTooLarge] = "manifest.json пакета {0} больше {1} — намного больше, чем бывает у манифеста.",
            [PackageProblem.Unreadable] = "Файл дополнения не удалось прочитать до конца.",
        },
        [DisplayLanguage.Spanish] = new()
        {
            [PackageProblem.NotAnArchive] = "El archivo del complemento no es un archivo zip legible.",
            [PackageProblem.NoPacks] = "El archivo del complemento no contiene ningún paquete con manifest.json.",
            [PackageProblem.UnreadableManifest] = "El manifest.json de {0} no es JSON válido.",
            [PackageProblem.BadFormatVersion] = "El manifest.json de {0} no tiene una versión de formato que el juego conozca.",
            [PackageProblem.MissingField] = "Al manifest.json de {0} le falta {1}.",
            [PackageProblem.BadUuid] = "En el manifest.json de {0}, {1} no es un UUID válido.",
            [PackageProblem.BadVersion] = "En el manifest.json de {0}, {1} no es una versión de tres números.",
            [PackageProblem.UnknownModuleType] = "El manifest.json de {0} tiene un módulo de tipo desconocido «{1}».",
            [PackageProblem.UnresolvedDependency] = "{0} necesita un paquete que no está ni en el archivo ni en el juego: {1}.",
            [PackageProblem.DuplicateUuid] = "El UUID {1} se usa dos veces (en {0}).",
            [PackageProblem.EntryLeavesFolder] = "La entrada «{1}» se descomprimiría fuera de la carpeta del complemento.",
            [PackageProblem.EntryAbsoluteName] = "La entrada «{1}» tiene un nombre absoluto o con unidad, así que se descomprimiría fuera de la carpeta del complemento.",
            [PackageProblem.EntryControlCharacter] = "El nombre de la entrada «{1}» contiene un carácter de control.",
            [PackageProblem.EntryNamedTwice] = "Dos entradas tienen el mismo nombre salvo mayúsculas o barras: «{0}» y «{1}».",
            [PackageProblem.EntryDamaged] = "La entrada «{1}» está dañada: su tamaño o su suma de comprobación no coincide con su cabecera.",
            [PackageProblem.EntryUnsupported] = "La entrada «{1}» está cifrada o comprimida de un modo que el juego no puede leer.",
            [PackageProblem.EntriesOverlap] = "Las entradas del archivo del complemento se solapan entre sí, como en una bomba zip.",
            [PackageProblem.TooManyEntries] = "El archivo del complemento contiene más de {1} entradas, más de las que comprueba la aplicación.",
            [PackageProblem.ManifestTooLarge] = "El manifest.json de {0} ocupa más de {1}, mucho más de lo que contiene un manifiesto.",
            [PackageProblem.Unreadable] = "No se pudo leer el archivo del complemento hasta el final.",
        },
        [DisplayLanguage.Portuguese] = new()
        {
            [PackageProblem.NotAnArchive] = "O arquivo do complemento não é um arquivo zip legível.",
            [PackageProblem.NoPacks] = "O arquivo do complemento não contém nenhum pacote com manifest.json.",
            [PackageProblem.UnreadableManifest] = "O manifest.json de {0} não é um JSON válido.",
            [PackageProblem.BadFormatVersion] = "O manifest.json de {0} não tem uma versão de formato que o jogo conheça.",
            [PackageProblem.MissingField] = "Falta {1} no manifest.json de {0}.",
            [PackageProblem.BadUuid] = "No manifest.json de {0}, {1} não é um UUID válido.",
            [PackageProblem.BadVersion] = "No manifest.json de {0}, {1} não é uma versão de três números.",
            [PackageProblem.UnknownModuleType] = "O manifest.json de {0} tem um módulo de tipo desconhecido “{1}”.",
            [PackageProblem.UnresolvedDependency] = "{0} precisa de um pacote que não está nem no arquivo nem no jogo: {1}.",
            [PackageProblem.DuplicateUuid] = "O UUID {1} é usado duas vezes (em {0}).",
            [PackageProblem.EntryLeavesFolder] = "A entrada “{1}” seria descompactada fora da pasta do complemento.",
            [PackageProblem.EntryAbsoluteName] = "A entrada “{1}” tem um nome absoluto ou com unidade, então seria descompactada fora da pasta do complemento.",
            [PackageProblem.EntryControlCharacter] = "O nome da entrada “{1}” contém um caractere de controle.",
            [PackageProblem.EntryNamedTwice] = "Duas entradas têm o mesmo nome, exceto por maiúsculas ou barras: “{0}” e “{1}”.",
            [PackageProblem.EntryDamaged] = "A entrada “{1}” está danificada: seu tamanho ou sua soma de verificação não corresponde ao cabeçalho.",
            [PackageProblem.EntryUnsupported] = "A entrada “{1}” está criptografada ou compactada de um jeito que o jogo não consegue ler.",
            [PackageProblem.EntriesOverlap] = "As entradas do arquivo do complemento se sobrepõem, como em uma bomba zip.",
            [PackageProblem.TooManyEntries] = "O arquivo do complemento contém mais de {1} entradas, mais do que o aplicativo verifica.",
            [PackageProblem.ManifestTooLarge] = "O manifest.json de {0} tem mais de {1}, muito mais do que um manifesto contém.",
            [PackageProblem.Unreadable] = "Não foi possível ler o arquivo do complemento até o fim.",
        },
        [DisplayLanguage.Arabic] = new()
        {
            [PackageProblem.NotAnArchive] = "ملف الإضافة ليس أرشيف zip مقروءًا.",
            [PackageProblem.NoPacks] = "لا يحتوي ملف الإضافة على أي حزمة فيها manifest.json.",
            [PackageProblem.UnreadableManifest] = "ملف manifest.json للحزمة {0} ليس JSON صالحًا.",
            [PackageProblem.BadFormatVersion] = "ليس في manifest.json للحزمة {0} إصدار تنسيق تعرفه اللعبة.",
            [PackageProblem.MissingField] = "ينقص manifest.json للحزمة {0} الحقل {1}.",
            [PackageProblem.BadUuid] = "في manifest.json للحزمة {0}، الحقل {1} ليس UUID صالحًا.",
            [PackageProblem.BadVersion] = "في manifest.json للحزمة {0}، الحقل {1} ليس إصدارًا من ثلاثة أرقام.",
            [PackageProblem.UnknownModuleType] = "في manifest.json للحزمة {0} وحدة من نوع غير معروف «{1}».",
            [PackageProblem.UnresolvedDependency] = "تحتاج الحزمة {0} إلى حزمة ليست في الملف ولا في اللعبة: {1}.",
            [PackageProblem.DuplicateUuid] = "المعرّف UUID {1} مستخدم مرتين (في {0}).",
            [PackageProblem.EntryLeavesFolder] = "العنصر «{1}» سيُفك خارج مجلد الإضافة.",
            [PackageProblem.EntryAbsoluteName] = "للعنصر «{1}» اسم مطلق أو يحمل حرف قرص، لذا سيُفك خارج مجلد الإضافة.",
            [PackageProblem.EntryControlCharacter] = "في اسم العنصر «{1}» محرف تحكم.",
            [PackageProblem.EntryNamedTwice] = "عنصران لهما الاسم نفسه إلا في حالة الأحرف أو الشرطات: «{0}» و«{1}».",
            [PackageProblem.EntryDamaged] = "العنصر «{1}» تالف: حجمه أو مجموعه الاختباري لا يطابق ترويسته.",
            [PackageProblem.EntryUnsupported] = "العنصر «{1}» مشفّر أو مضغوط بطريقة لا تقرؤها اللعبة.",
            [PackageProblem.EntriesOverlap] = "عناصر ملف الإضافة متداخلة فيما بينها، كما في قنبلة zip.",
            [PackageProblem.TooManyEntries] = "يحتوي ملف الإضافة على أكثر من {1} عنصر، وهو أكثر مما يفحصه التطبيق.",
            [PackageProblem.ManifestTooLarge] = "حجم manifest.json للحزمة {0} أكبر من {1}، وهو أكثر بكثير مما يحويه أي بيان.",
            [PackageProblem.Unreadable] = "تعذّرت قراءة ملف الإضافة حتى نهايته.",
        },
    };

    public static string Get(DisplayLanguage language, InstallText text, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Texts[language][text], args);

    /// <summary>Why a package would not import, in one sentence.</summary>
    public static string Problem(DisplayLanguage language, PackageReport report) =>
        string.Format(CultureInfo.InvariantCulture, Problems[language][report.Problem], report.Where, report.Detail);

    public static IEnumerable<DisplayLanguage> Languages => Texts.Keys;

    internal static string Raw(DisplayLanguage language, InstallText text) => Texts[language][text];

    internal static string Raw(DisplayLanguage language, PackageProblem problem) => Problems[language][problem];
}
