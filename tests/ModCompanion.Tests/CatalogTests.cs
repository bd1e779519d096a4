using System.Reflection;
using ModCompanion.Catalog;

namespace ModCompanion.Tests;

public class CatalogTests
{
    private static string Field(string name) => (string)typeof(ModCatalog).GetField(name)!.GetValue(null)!;

    [Fact]
    public void Names_and_descriptions_have_the_lengths_of_their_roles_in_all_five_languages()
    {
        foreach (var n in new[] { 1, 2 })
        {
            var (min, max) = n == 1 ? (220, 380) : (120, 170);
            foreach (var language in new[] { "en", "ru", "es", "pt", "ar" })
            {
                Assert.InRange(Shipped.Text(language, $"addon{n}.name").Length, 10, 40);
                Assert.InRange(Shipped.Text(language, $"addon{n}.description").Length, min, max);
            }
        }
        Assert.Contains(Shipped.Text("ru", "addon1.description"), c => c is >= 'а' and <= 'я');
        Assert.Contains(Shipped.Text("ar", "addon2.description"), c => c is >= '\u0600' and <= '\u06FF');
    }

    [Fact]
    public void Fixed_values_and_forms()
    {
        Assert.Equal(("#2D0238", "#0C5057", "#9E46C6", "#F1D6F8"), (ModCatalog.ButtonColor, ModCatalog.BackProgressPlay, ModCatalog.ColorProgressBar, ModCatalog.TextTitleColor));
        Assert.Equal(("1", "1", false), (ModCatalog.ModName1, ModCatalog.ModName2, ModCatalog.TESTADS));
        Assert.Matches("^[0-9a-f]{48}$", ModCatalog.adAppKey);
        Assert.StartsWith("https://", ModCatalog.privacyPolicyURL);
        Assert.EndsWith(".mcaddon", ModCatalog.FileName1);
        Assert.EndsWith(".mcaddon", ModCatalog.FileName2);
        Assert.Equal(Enumerable.Range(1, 6).Select(i => $"sldrog{i}.png"), Enumerable.Range(1, 6).Select(i => Field($"Skin{i}")));
        Assert.Equal(("ddrastrem1.png", "ddrastrem2.png"), (ModCatalog.Wallpaper1, ModCatalog.Wallpaper2));
        foreach (var w in new[] { ModCatalog.AppName1, ModCatalog.AppName2, ModCatalog.AccountName1, ModCatalog.AccountName2 })
            Assert.Matches(@"^\p{L}+$", w);
    }

    [Fact]
    public void The_ad_key_is_a_build_setting_not_a_literal_in_the_code()
    {
        var meta = typeof(ModCatalog).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "AdAppKey");
        Assert.Equal(meta.Value, ModCatalog.adAppKey);
    }
}
