using ModCompanion.Catalog;

namespace ModCompanion.Install;

/// <summary>The install button's caption once a bar has filled, in the display language, from the shipped string tables.</summary>
public static class InstallLabel
{
    public static string For(DisplayLanguage language) => ShippedTexts.For(language)["install.ready"];

    /// <summary>The percentage shown for a counter: the whole number nearest to counter × 100, then a percent sign.</summary>
    public static string Percent(float counter) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0}%", (float)(counter * 100f));
}
