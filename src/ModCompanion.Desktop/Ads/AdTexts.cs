using ModCompanion.Catalog;
using ModCompanion.Engine.Texts;

namespace ModCompanion.Desktop.Ads;

/// <summary>
/// The house ads' words, from the string table of the user's language. <see cref="RewardIn"/> takes the seconds left and
/// <see cref="Banner"/> the app's title, as {0}; <see cref="Addons"/> names the two add-ons as the app's cards
/// name them, in English in every language.
/// </summary>
public sealed record AdTexts(string Ad, string VideoAd, string TestAd, string RewardIn, string RewardEarned, string Banner, string Close)
{
    public string Addons { get; init; } = "";

    private static StringTable English => ShippedTexts.For(DisplayLanguage.English);

    public static AdTexts From(StringTable table) =>
        new(table["ad.mark"], table["ad.video"], table["ad.test"], table["ad.reward_in"], table["ad.reward_earned"], table["ad.banner"], table["ad.close"])
        {
            Addons = $"{Localized.Name(1, English)} · {Localized.Name(2, English)}",
        };
}
