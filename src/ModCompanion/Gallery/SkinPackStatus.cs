using System.Globalization;
using ModCompanion.Catalog;

namespace ModCompanion.Gallery;

/// <summary>The skin pack's progress texts in the five display languages; {0} takes a folder or a reason.</summary>
public static class SkinPackStatus
{
    public static string Get(DisplayLanguage language, SkinPackStep step, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Text(language, step), args);

    private static string Text(DisplayLanguage language, SkinPackStep step) => language switch
    {
        DisplayLanguage.Russian => step switch
        {
            SkinPackStep.Preparing => "Собираем набор из шести скинов…",
            SkinPackStep.NotRead => "Не удалось прочитать скины. Переустановите приложение и попробуйте снова.",
            SkinPackStep.NotStored => "{0}",
            SkinPackStep.Damaged => "{0} Набор скинов не передан в игру.",
            SkinPackStep.AlreadyInstalled => "Эти скины уже есть в игре.",
            SkinPackStep.HandingOver => "Передача скинов в игру…",
            SkinPackStep.Handed => "Передано в игру. Ожидание импорта…",
            SkinPackStep.HandedNoGame => "Передано в игру. Папка игры не найдена, поэтому импорт нельзя подтвердить здесь.",
            SkinPackStep.Imported => "Скины добавлены в игру.",
            SkinPackStep.NotConfirmed => "Игра не подтвердила импорт. Откройте игру и проверьте скины; набор сохранён в:\n{0}",
            SkinPackStep.NoHandler => "На этом компьютере нет программы для файлов .mcpack. Набор сохранён в:\n{0}",
            _ => "Не удалось передать скины. Набор сохранён в:\n{0}",
        },
        DisplayLanguage.Spanish => step switch
        {
            SkinPackStep.Preparing => "Preparando el paquete con los seis aspectos…",
            SkinPackStep.NotRead => "No se pudieron leer los aspectos. Reinstala la aplicación y vuelve a intentarlo.",
            SkinPackStep.NotStored => "{0}",
            SkinPackStep.Damaged => "{0} El paquete de aspectos no se entregó al juego.",
            SkinPackStep.AlreadyInstalled => "El juego ya tiene estos aspectos.",
            SkinPackStep.HandingOver => "Entregando los aspectos al juego…",
            SkinPackStep.Handed => "Entregado al juego. Esperando a que los importe…",
            SkinPackStep.HandedNoGame => "Entregado al juego. No se encontró la carpeta del juego, así que aquí no se puede confirmar la importación.",
            SkinPackStep.Imported => "Los aspectos ya están en el juego.",
            SkinPackStep.NotConfirmed => "El juego no confirmó la importación. Abre el juego y revisa los aspectos; el paquete está guardado en:\n{0}",
            SkinPackStep.NoHandler => "Ningún programa de este equipo abre archivos .mcpack. El paquete está guardado en:\n{0}",
            _ => "No se pudieron entregar los aspectos. El paquete está guardado en:\n{0}",
        },
        DisplayLanguage.Portuguese => step switch
        {
            SkinPackStep.Preparing => "Preparando o pacote com as seis skins…",
            SkinPackStep.NotRead => "Não foi possível ler as skins. Reinstale o aplicativo e tente de novo.",
            SkinPackStep.NotStored => "{0}",
            SkinPackStep.Damaged => "{0} O pacote de skins não foi entregue ao jogo.",
            SkinPackStep.AlreadyInstalled => "O jogo já tem estas skins.",
            SkinPackStep.HandingOver => "Entregando as skins ao jogo…",
            SkinPackStep.Handed => "Entregue ao jogo. Aguardando a importação…",
            SkinPackStep.HandedNoGame => "Entregue ao jogo. A pasta do jogo não foi encontrada, então a importação não pode ser confirmada aqui.",
            SkinPackStep.Imported => "As skins já estão no jogo.",
            SkinPackStep.NotConfirmed => "O jogo não confirmou a importação. Abra o jogo e confira as skins; o pacote está salvo em:\n{0}",
            SkinPackStep.NoHandler => "Nenhum programa deste computador abre arquivos .mcpack. O pacote está salvo em:\n{0}",
            _ => "Não foi possível entregar as skins. O pacote está salvo em:\n{0}",
        },
        DisplayLanguage.Arabic => step switch
        {
            SkinPackStep.Preparing => "جارٍ تجهيز حزمة المظاهر الستة…",
            SkinPackStep.NotRead => "تعذّرت قراءة المظاهر. أعد تثبيت التطبيق وحاول مجددًا.",
            SkinPackStep.NotStored => "{0}",
            SkinPackStep.Damaged => "{0} لم تُسلَّم حزمة المظاهر إلى اللعبة.",
            SkinPackStep.AlreadyInstalled => "هذه المظاهر موجودة في اللعبة بالفعل.",
            SkinPackStep.HandingOver => "جارٍ تسليم المظاهر إلى اللعبة…",
            SkinPackStep.Handed => "سُلِّمت إلى اللعبة. في انتظار استيرادها…",
            SkinPackStep.HandedNoGame => "سُلِّمت إلى اللعبة. لم يُعثر على مجلد اللعبة، لذا لا يمكن تأكيد الاستيراد هنا.",
            SkinPackStep.Imported => "أصبحت المظاهر في اللعبة.",
            SkinPackStep.NotConfirmed => "لم تؤكد اللعبة الاستيراد. افتح اللعبة وتحقق من المظاهر؛ الحزمة محفوظة في:\n{0}",
            SkinPackStep.NoHandler => "لا يوجد على هذا الحاسوب برنامج يفتح ملفات .mcpack. الحزمة محفوظة في:\n{0}",
            _ => "تعذّر تسليم المظاهر. الحزمة محفوظة في:\n{0}",
        },
        _ => step switch
        {
            SkinPackStep.Preparing => "Making a pack of the six skins…",
            SkinPackStep.NotRead => "The skins could not be read. Reinstall the app and try again.",
            SkinPackStep.NotStored => "{0}",
            SkinPackStep.Damaged => "{0} The skin pack was not handed over.",
            SkinPackStep.AlreadyInstalled => "The game already has these skins.",
            SkinPackStep.HandingOver => "Handing the skins to the game…",
            SkinPackStep.Handed => "Handed to the game. Waiting for it to import the skins…",
            SkinPackStep.HandedNoGame => "Handed to the game. The game's folder was not found, so the import cannot be confirmed here.",
            SkinPackStep.Imported => "The skins are in the game.",
            SkinPackStep.NotConfirmed => "The game did not confirm the import. Open the game and look for the skins; the pack is saved in:\n{0}",
            SkinPackStep.NoHandler => "No program on this computer opens .mcpack files. The pack is saved in:\n{0}",
            _ => "The skins could not be handed over. The pack is saved in:\n{0}",
        },
    };
}
