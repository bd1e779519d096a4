using ModCompanion.Catalog;

namespace ModCompanion.Desktop.Ads;

/// <summary>
/// The house ads' words in the app's five languages. <see cref="RewardIn"/> takes the seconds left and
/// <see cref="Banner"/> the app's title, as {0}; <see cref="Addons"/> names the two add-ons in the language.
/// </summary>
public sealed record AdTexts(string Ad, string VideoAd, string TestAd, string RewardIn, string RewardEarned, string Banner, string Close)
{
    public string Addons { get; init; } = "";

    public static AdTexts For(DisplayLanguage language) => Words(language) with
    {
        Addons = $"{Localized.Name(1, language)} · {Localized.Name(2, language)}",
    };

    private static AdTexts Words(DisplayLanguage language) => language switch
    {
        DisplayLanguage.Russian => new("Реклама", "Видеореклама", "ТЕСТОВАЯ РЕКЛАМА", "Награда через {0} с", "Награда получена", "{0}: скины и обои", "Закрыть рекламу"),
        DisplayLanguage.Spanish => new("Anuncio", "Anuncio en vídeo", "ANUNCIO DE PRUEBA", "Recompensa en {0} s", "Recompensa obtenida", "{0}: aspectos y fondos", "Cerrar el anuncio"),
        DisplayLanguage.Portuguese => new("Anúncio", "Anúncio em vídeo", "ANÚNCIO DE TESTE", "Recompensa em {0} s", "Recompensa ganha", "{0}: skins e papéis de parede", "Fechar o anúncio"),
        DisplayLanguage.Arabic => new("إعلان", "إعلان فيديو", "إعلان تجريبي", "المكافأة بعد {0} ث", "حصلت على المكافأة", "مظاهر وخلفيات {0}", "إغلاق الإعلان"),
        _ => new("Ad", "Video ad", "TEST AD", "Reward in {0} s", "Reward earned", "{0}: skins and wallpapers", "Close the ad"),
    };
}
