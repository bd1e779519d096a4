using ModCompanion.Catalog;

namespace ModCompanion.Desktop.Privacy;

/// <summary>The policy viewer's own words in the app's five languages; the policy itself is a file per language.</summary>
public sealed record PolicyTexts(string OnTheWeb, string Open, string Close, string Unreadable)
{
    public static PolicyTexts For(DisplayLanguage language) => language switch
    {
        DisplayLanguage.Russian => new("Также в интернете:", "Открыть", "Закрыть", "Не удалось прочитать политику, поставляемую с приложением: переустановите его."),
        DisplayLanguage.Spanish => new("También en la web:", "Abrir", "Cerrar", "No se pudo leer la política incluida en la app: vuelve a instalarla."),
        DisplayLanguage.Portuguese => new("Também na web:", "Abrir", "Fechar", "Não foi possível ler a política incluída no app: instale-o de novo."),
        DisplayLanguage.Arabic => new("على الويب أيضًا:", "فتح", "إغلاق", "تعذّرت قراءة السياسة المرفقة بالتطبيق: أعد تثبيته."),
        _ => new("Also on the web:", "Open", "Close", "The policy that comes with the app could not be read: install the app again."),
    };
}
