using System.Reflection;

namespace ModCompanion.Catalog;

/// <summary>
/// Every value that belongs to the one mod this build presents. All fields are set together by class
/// initialisation, before the first read, and never change during a run.
/// </summary>
public static class ModCatalog
{
    public static readonly string AppName1 = "Dragon";
    public static readonly string AppName2 = "Realms";
    public static readonly string AccountName1 = "Violet";
    public static readonly string AccountName2 = "Forge";
    public static readonly string ButtonColor = "#2D0238";
    public static readonly string BackProgressPlay = "#0C5057";
    public static readonly string ColorProgressBar = "#9E46C6";
    public static readonly string TextTitleColor = "#F1D6F8";
    public static readonly string ModName1 = "1";
    public static readonly string ModName2 = "1";
    public static readonly bool TESTADS = false;

    /// <summary>The ad service's application key: a build setting (AdAppKey) whose default is this build's key. Never logged or shown.</summary>
    public static readonly string adAppKey =
        typeof(ModCatalog).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "AdAppKey")?.Value ?? "";

    public static readonly string privacyPolicyURL = "https://violetforge.example/privacy-policy";
    public static readonly string FileName1 = "mythic_dragons.mcaddon";
    public static readonly string FileName2 = "dragon_scale_armor.mcaddon";
    public static readonly string Skin1 = "sldrog1.png";
    public static readonly string Skin2 = "sldrog2.png";
    public static readonly string Skin3 = "sldrog3.png";
    public static readonly string Skin4 = "sldrog4.png";
    public static readonly string Skin5 = "sldrog5.png";
    public static readonly string Skin6 = "sldrog6.png";
    public static readonly string Wallpaper1 = "ddrastrem1.png";
    public static readonly string Wallpaper2 = "ddrastrem2.png";
}
